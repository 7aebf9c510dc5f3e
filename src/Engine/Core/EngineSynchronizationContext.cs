using System.Collections.Concurrent;

namespace GameEngine;

/// <summary>
/// The main thread's synchronisation context, so <c>await</c> in engine code resumes on the main thread.
/// Posts never run inline; they run in post order when the frame loop pumps, once a frame. A send from
/// the main thread first runs the pending posts, then the callback; a send from elsewhere waits for the pump.
/// </summary>
public sealed class EngineSynchronizationContext : SynchronizationContext
{
    public static readonly EngineSynchronizationContext Instance = new();

    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State, ManualResetEventSlim? Done)> _queue = new();

    static EngineSynchronizationContext() => Engine.AddResetHandler(() => Instance.DropPending());

    private EngineSynchronizationContext()
    {
    }

    public int PendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state, null));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (MainThread.IsCurrent)
        {
            Pump();
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        _queue.Enqueue((d, state, done));
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Drops queued posts; a thread waiting in <see cref="Send"/> is released rather than left blocked.</summary>
    private void DropPending()
    {
        while (_queue.TryDequeue(out var item))
            item.Done?.Set();
    }

    /// <summary>Runs the posts queued before this call; posts made while pumping wait for the next pump.</summary>
    internal void Pump()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                Guarded.Invoke(static (callback, state) => callback(state), item.Callback, item.State);
            }
            finally
            {
                item.Done?.Set();
            }
        }
    }
}
