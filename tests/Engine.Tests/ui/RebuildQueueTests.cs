/*
 * Checks the order and uniqueness of graphic rebuilds queued in CanvasUpdateRegistry. Tests
 * register and unregister small logging elements, run one frame on the host to drain the queue,
 * then compare the names logged in _rebuilt with the expected order.
 */
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.ui;

[Collection(EngineCollection.Name)]
public sealed class RebuildQueueTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _rebuilt = new();

    public void Dispose() => _host.Dispose();

    private sealed class Element(string name, List<string> log) : ICanvasElement
    {
        public Transform transform { get; } = new SceneObject(name).Transform;
        /// <summary>
        /// Reported through IsDestroyed, so a test can make an element count as destroyed while it
        /// is still queued.
        /// </summary>
        public bool Gone;
        public void Rebuild(CanvasUpdate executing)
        {
            // Rebuild receives the stage being executed; logging a single stage keeps it to one
            // entry per rebuild.
            if (executing == CanvasUpdate.PreRender)
                log.Add(transform.Name);
        }
        public void LayoutComplete() { }
        public void GraphicUpdateComplete() { }
        public bool IsDestroyed() => Gone;
    }

    [Fact]
    public void Removed_elements_are_skipped_and_one_queued_again_goes_last()
    {
        var e = Enumerable.Range(0, 5).Select(i => new Element("e" + i, _rebuilt)).ToArray();
        foreach (var element in e)
            Assert.True(CanvasUpdateRegistry.TryRegisterCanvasElementForGraphicRebuild(element));
        Assert.False(CanvasUpdateRegistry.TryRegisterCanvasElementForGraphicRebuild(e[0]));

        // The queue goes from e0 e1 e2 e3 e4 to e2 e3 e4, then e0 joins at the end. e3 is still
        // queued but reports itself destroyed, which leaves e2 e4 e0.
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(e[1]);
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(e[0]);
        Assert.True(CanvasUpdateRegistry.TryRegisterCanvasElementForGraphicRebuild(e[0]));
        e[3].Gone = true;
        _host.RunFrames(1);

        Assert.Equal("e2 e4 e0", string.Join(" ", _rebuilt));
        _rebuilt.Clear();
        // A second frame with nothing registered must log nothing, which shows the first one
        // emptied the queue.
        _host.RunFrames(1);
        Assert.Empty(_rebuilt);
    }

    [Fact]
    public void Queueing_and_removing_many_times_before_a_rebuild_keeps_one_entry()
    {
        var a = new Element("a", _rebuilt);
        var b = new Element("b", _rebuilt);
        // b is queued first and stays put, so a must come after it, and only once, however often a
        // was added and removed.
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(b);
        for (var i = 0; i < 1000; i++)
        {
            CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(a);
            CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(a);
        }
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(a);
        _host.RunFrames(1);

        Assert.Equal("b a", string.Join(" ", _rebuilt));
    }
}
