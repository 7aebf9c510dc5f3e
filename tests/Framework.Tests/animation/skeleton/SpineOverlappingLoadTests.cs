using Framework.Tests.support;

namespace Framework.Tests.animation.skeleton;

[Collection(EngineCollection.Name)]
public sealed class SpineOverlappingLoadTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SkeletonPackage _package;

    public SpineOverlappingLoadTests() => _package = new SkeletonPackage(_host, onDemand: true);

    public void Dispose()
    {
        _host.Dispose();
        _package.Dispose();
    }

    // The first completion restores the state the first call recorded; the second finds none: the UI form
    // shows the object then, the world form leaves it and then shows it as every world load-done does.
    [Theory]
    [InlineData(true, true, "True active, True active")]
    [InlineData(false, true, "True active, True active")]
    [InlineData(true, false, "True active, True active")]
    [InlineData(false, false, "True inactive, True active")]
    public void Overlapping_asynchronous_loads_restore_the_first_recorded_state_once(bool world, bool activeBefore, string expected)
    {
        var spine = SpineObjects.Add(world);
        spine.SceneObject.SetActive(activeBefore);
        var answers = new List<string>();
        void Done(bool ok) => answers.Add(ok + (spine.SceneObject.ActiveSelf ? " active" : " inactive"));

        Assert.True(spine.SetSkeletonAssetAsync(SkeletonPackage.Hero, Done, false));
        Assert.True(spine.SetSkeletonAssetAsync(SkeletonPackage.Hero, Done, false));
        Assert.False(spine.SceneObject.ActiveSelf);
        Assert.Equal(activeBefore ? 1 : 0, spine._pendingActive);
        Assert.Empty(answers);

        Assert.True(_host.PumpUntil(() => answers.Count == 2));
        Assert.Equal(expected, string.Join(", ", answers));
        Assert.Equal(-1, spine._pendingActive);
        Assert.True(SpineObjects.Renderer(spine).IsValid);
    }
}
