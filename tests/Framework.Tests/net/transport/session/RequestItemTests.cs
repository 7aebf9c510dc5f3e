/*
 * Checks that a request item passes its answer to the matching callback and completes its Source
 * task. The harness collects both callbacks as text in Events, and the constructor steps one frame
 * so that later posts from the test thread run inside Invoke.
 */
using Assets.Transport;

namespace Framework.Tests.net.transport.session;

[Collection(EngineCollection.Name)]
public sealed class RequestItemTests : IDisposable
{
    private readonly TransportSessionHarness _t = new();

    public RequestItemTests()
    {
        // The context runs main-thread posts at once only after its first frame.
        _ = _t.Manager;
        _t.Host.Step();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Its_source_completes_with_the_item_whether_it_was_asked_for_before_or_after()
    {
        var early = new Session.RequestItem(1, _t.Failed, _t.Ok);
        var source = early.Source;
        Assert.False(source.Task.IsCompleted);
        // A null response counts as a failure with code 5, which gives "error 1 5".
        early.Invoke(null);
        var late = new Session.RequestItem(2, _t.Failed, _t.Ok);
        late.Invoke(new Response(2, 7, 0, "fine"u8.ToArray()));

        Assert.True(source.Task.IsCompleted);
        Assert.True(late.Source.Task.IsCompletedSuccessfully && late.Source.Task.Result);
        Assert.Same(late.Source, late.Source);
        Assert.Equal(["error 1 5", "ok 2 fine"], _t.Events);
    }

    [Fact]
    public void An_item_invoked_twice_delivers_both_calls_with_their_own_answers()
    {
        var item = new Session.RequestItem(3, _t.Failed, _t.Ok);
        // From a socket thread's side, so both calls wait in the queue until the frame.
        OnWorker(() =>
        {
            item.Invoke(new Response(3, 1, 0, "first"u8.ToArray()));
            // The third argument is the error code: 0 takes the success callback, 4 the failure
            // callback. The second call must not reuse the first answer.
            item.Invoke(new Response(3, 1, 4, []));
        });

        _t.Host.Step();

        Assert.Equal(["ok 3 first", "error 3 4"], _t.Events);
    }

    private static void OnWorker(Action action)
    {
        var worker = new Thread(() => action());
        worker.Start();
        worker.Join();
    }
}
