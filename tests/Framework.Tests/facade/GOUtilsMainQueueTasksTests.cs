using Framework.Tests.support;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainQueueTasksTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _ran = new();

    public void Dispose() => _host.Dispose();

    private Func<float> Step(string name, float wait = 0) => () =>
    {
        _ran.Add(name);
        return wait;
    };

    [Fact]
    public void ExecQueueTask_adds_the_queue_and_runs_the_given_steps_in_order()
    {
        var obj = new SceneObject("target");

        Assert.True(GOUtilsMain.ExecQueueTask(obj, Step("one"), null, Step("three")));
        Assert.NotNull(obj.GetComponent<GameQueueTask>());
        _host.RunFrames(10);

        Assert.Equal(["one", "three"], _ran);
    }

    [Fact]
    public void ClearQueueTask_drops_the_lists_waiting_behind_and_adds_no_queue()
    {
        var bare = new SceneObject("bare");
        GOUtilsMain.ClearQueueTask(bare);
        Assert.Null(bare.GetComponent<GameQueueTask>());

        var obj = new SceneObject("target");
        GOUtilsMain.ExecQueueTask(obj, Step("first", 1f));
        GOUtilsMain.ExecQueueTask(obj, Step("behind"));
        _host.RunFrames(2);
        GOUtilsMain.ClearQueueTask(obj);
        _host.RunFrames(120, 0.05);

        Assert.Equal(["first"], _ran);
    }

    [Fact]
    public void ExecQueueTask_without_an_object_is_false()
    {
        var gone = new SceneObject("gone");
        Objects.DestroyImmediate(gone);

        Assert.False(GOUtilsMain.ExecQueueTask(null, Step("x")));
        Assert.False(GOUtilsMain.ExecQueueTask(gone, Step("x")));
    }
}
