using Framework.Tests.support;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainObjectsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static SceneObject WithChildren(int count)
    {
        var parent = new SceneObject("parent");
        for (var i = 0; i < count; i++)
            new SceneObject("child" + i).Transform.SetParent(parent.Transform, false);
        return parent;
    }

    private static string ActiveFlags(SceneObject parent)
    {
        var flags = new char[parent.Transform.ChildCount];
        for (var i = 0; i < flags.Length; i++)
            flags[i] = parent.Transform.GetChild(i).SceneObject.ActiveSelf ? '1' : '0';
        return new string(flags);
    }

    [Theory]
    [InlineData(2, "11000")]
    [InlineData(0, "00000")]
    [InlineData(5, "11111")]
    [InlineData(9, "11111")]
    [InlineData(-1, "00000")]
    public void LayoutChildren_activates_the_first_children_and_deactivates_the_rest(int activeCount, string expected)
    {
        var parent = WithChildren(5);
        parent.Transform.GetChild(4).SceneObject.SetActive(true);
        parent.Transform.GetChild(0).SceneObject.SetActive(false);

        GOUtilsMain.LayoutChildren(parent, activeCount);

        Assert.Equal(expected, ActiveFlags(parent));
    }

    [Fact]
    public void RemoveComponent_destroys_the_component_at_the_end_of_the_frame()
    {
        var obj = new SceneObject("target", typeof(UTimer));
        var timer = obj.GetComponent<UTimer>()!;

        GOUtilsMain.RemoveComponent(obj, typeof(UTimer));

        Assert.True(timer.IsAlive());
        _host.Step();
        Assert.False(timer.IsAlive());
        Assert.Null(obj.GetComponent<UTimer>());
        Assert.True(obj.IsAlive());
    }

    [Fact]
    public void Missing_targets_and_components_are_quietly_ignored()
    {
        var bare = new SceneObject("bare");
        var gone = new SceneObject("gone");
        Objects.DestroyImmediate(gone);
        using var log = new LogCapture();

        GOUtilsMain.RemoveComponent(null, typeof(UTimer));
        GOUtilsMain.RemoveComponent(bare, typeof(UTimer));
        GOUtilsMain.RemoveComponent(bare, null);
        GOUtilsMain.LayoutChildren(null, 1);
        GOUtilsMain.LayoutChildren(gone, 1);
        _host.Step();

        Assert.True(bare.IsAlive());
        Assert.Empty(log.Entries);
    }
}
