using System.Collections.Concurrent;

namespace GameEngine;

/// <summary>
/// Carries work from any thread to the main thread. Posts run in the order they were posted, whichever thread
/// or front end (the synchronisation context, the log, background operations, the framework's dispatchers) made
/// them, because they all share <see cref="Main"/>, which the frame loop drains once a frame after routines and
/// frame waits. Every post carries the <see cref="EngineSession"/> it belongs to: a post of an ended session never
/// runs; its <c>onStale</c> callback runs instead, so what the work made is disposed. A callback that throws is
/// logged and the drain goes on (unless the post asked to end the drain). Posting and draining allocate nothing
/// once the queue has grown to the load.
/// </summary>
public sealed class MainThreadQueue
{
    private static readonly Action<SendOrPostCallback, object?> RunCallback = static (callback, state) => callback(state);

    private readonly ConcurrentQueue<Item> _items = new();

    // The oldest post, taken out by a drain that could not run it; the next drain starts with it. Main thread only.
    // Looking at the next post without taking it would pin the queue's storage, which then grows by every post.
    private Item _held;
    private bool _hasHeld;

    /// <summary>The engine's queue, drained in frame phase 6.</summary>
    public static MainThreadQueue Main { get; } = new();

    static MainThreadQueue() => Engine.AddResetHandler(() => Main.DropStale(), ResetStage.Work);

    /// <summary>Posts waiting for a drain.</summary>
    public int PendingCount => _items.Count + (_hasHeld ? 1 : 0);

    /// <summary>Posts a callback of the current session.</summary>
    public void Post(SendOrPostCallback callback, object? state, MainThreadPostOptions options = MainThreadPostOptions.None) =>
        Post(Engine.Session, callback, state, null, options);

    /// <summary>
    /// Posts a callback of <paramref name="session"/> (the session the work began in). When that session has
    /// ended, now or before the drain, <paramref name="onStale"/> runs with the state instead of the callback.
    /// </summary>
    public void Post(EngineSession session, SendOrPostCallback callback, object? state, SendOrPostCallback? onStale = null,
        MainThreadPostOptions options = MainThreadPostOptions.None)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(callback);
        var item = new Item(session, callback, state, onStale, options);
        if (!session.IsCurrent)
        {
            Drop(item);
            return;
        }
        if ((options & MainThreadPostOptions.RunInlineOnMainThread) != 0 && MainThread.IsCurrent)
        {
            callback(state);
            return;
        }
        _items.Enqueue(item);
    }

    /// <summary>
    /// Runs, on the main thread, the posts queued before the call, then those made meanwhile that asked to run in
    /// the same drain. Returns how many callbacks ran.
    /// </summary>
    public int Drain()
    {
        if (!MainThread.IsCurrent)
            throw new InvalidOperationException("The main-thread queue can only be drained on the main thread.");
        var queuedBefore = PendingCount;
        var ran = 0;
        while (TakeNext(ref queuedBefore, out var item))
        {
            if (!item.Session.IsCurrent)
            {
                Drop(item);
                continue;
            }
            ran++;
            if (!Guarded.Invoke(RunCallback, item.Callback, item.State) && (item.Options & MainThreadPostOptions.EndDrainOnError) != 0)
                break;
        }
        return ran;
    }

    private bool TakeNext(ref int queuedBefore, out Item item)
    {
        if (queuedBefore > 0)
        {
            queuedBefore--;
            return TakeOldest(out item);
        }
        if (!TakeOldest(out item))
            return false;
        if ((item.Options & MainThreadPostOptions.RunInSameDrain) != 0)
            return true;
        _held = item;
        _hasHeld = true;
        item = default;
        return false;
    }

    private bool TakeOldest(out Item item)
    {
        if (_hasHeld)
        {
            item = _held;
            _held = default;
            _hasHeld = false;
            return true;
        }
        return _items.TryDequeue(out item);
    }

    /// <summary>Drops the posts of ended sessions (a reset calls this); posts of the current session stay in order.</summary>
    internal void DropStale()
    {
        if (_hasHeld && !_held.Session.IsCurrent)
        {
            var stale = _held;
            _held = default;
            _hasHeld = false;
            Drop(stale);
        }
        var count = _items.Count;
        for (var i = 0; i < count && _items.TryDequeue(out var item); i++)
        {
            if (item.Session.IsCurrent)
                _items.Enqueue(item);
            else
                Drop(item);
        }
    }

    private static void Drop(in Item item)
    {
        if (item.OnStale is not null)
            Guarded.Invoke(RunCallback, item.OnStale, item.State);
    }

    private readonly record struct Item(
        EngineSession Session, SendOrPostCallback Callback, object? State, SendOrPostCallback? OnStale, MainThreadPostOptions Options);
}
