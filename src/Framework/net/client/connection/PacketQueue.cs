namespace Assets.Network;

/// <summary>
/// A connection's lock-free send queue: one sender at a time writes what it took, the rest waits in order. The state
/// moves by compare-and-swap; the list is touched only by the thread holding the brief appending or taking
/// state, and others wait for it, spinning (yielding, never sleeping): it is held only while items are appended
/// or taken, far less than the 1 ms a sleep would take out of a sender. Once closed it takes nothing more.
/// </summary>
public sealed partial class PacketQueue
{
    public const int IDLE = 1;
    public const int SENDING = 2;
    public const int ENQUEUE = 3;
    public const int DEQUEUE = 4;
    public const int CLOSED = 5;

    private int _state = IDLE;
    private Queue<SendingItem>? _queue = new();
    private Action<SendingItem>? _sendAction;

    public PacketQueue(Action<SendingItem> sendAction)
    {
        ArgumentNullException.ThrowIfNull(sendAction);
        _sendAction = sendAction;
    }

    /// <summary>How many items wait in the list: a reading that may already be stale, for a sender deciding whether to help.</summary>
    internal int QueuedCount => Volatile.Read(ref _queue)?.Count ?? 0;

    /// <summary>Puts the item on the wire when nothing is, else queues it; false once the queue is closed.</summary>
    public bool TrySend(SendingItem item) => TrySend(item, out _);

    /// <summary>As <see cref="TrySend(SendingItem)"/>, telling how many items wait once this one joined them (0 when it went straight on).</summary>
    internal bool TrySend(SendingItem item, out int queued)
    {
        queued = 0;
        var spin = new SpinWait();
        while (true)
        {
            switch (Volatile.Read(ref _state))
            {
                case IDLE:
                    // Read before taking the queue: a close right after the swap drops the action.
                    var sendAction = _sendAction;
                    if (Interlocked.CompareExchange(ref _state, SENDING, IDLE) == IDLE)
                    {
                        sendAction!(item);
                        return true;
                    }
                    break;
                case SENDING:
                    if (Interlocked.CompareExchange(ref _state, ENQUEUE, SENDING) == SENDING)
                    {
                        _queue!.Enqueue(item);
                        queued = _queue.Count;
                        Volatile.Write(ref _state, SENDING);
                        return true;
                    }
                    break;
                case ENQUEUE:
                case DEQUEUE:
                    spin.SpinOnce(sleep1Threshold: -1);
                    break;
                case CLOSED:
                    return false;
            }
        }
    }

    /// <summary>Called by the sender when its frame is done: puts the next one on the wire or goes idle; false once closed.</summary>
    public bool TrySendNext()
    {
        var state = AfterFrame(idleWhenEmpty: true, out var next, out var sendAction);
        if (next is not null)
            sendAction!(next);
        return state != CLOSED;
    }

    /// <summary>
    /// Called by a sender that writes the next frame itself once what it wrote is done: the first queued item, or
    /// idle when nothing waits (<see cref="IDLE"/>), or <see cref="CLOSED"/>.
    /// </summary>
    internal int TakeNext(out SendingItem? next) => AfterFrame(idleWhenEmpty: true, out next, out _);

    /// <summary>
    /// Called by a sender gathering frames for its next writes: hands over everything queued, in order, by exchanging
    /// the list for <paramref name="empty"/> (an empty list of the sender's), so the taking state is held only for
    /// that exchange however much waits. The queue stays sending. Returns the list that held what was queued, now
    /// the caller's; null once the queue is closed.
    /// </summary>
    internal Queue<SendingItem>? TakeAllQueued(Queue<SendingItem> empty)
    {
        if (!HoldTaking())
            return null;
        var taken = _queue!;
        _queue = empty;
        Volatile.Write(ref _state, SENDING);
        return taken;
    }

    /// <summary>
    /// Called by a sender whose write failed: puts <paramref name="items"/>, taken but never written, back in front of
    /// what is queued, in order, so the teardown fails them with what still waits. Returns false, keeping nothing,
    /// once the queue is closed (the teardown has already failed what it held).
    /// </summary>
    internal bool TryPutBack(Queue<SendingItem> items)
    {
        if (!HoldTaking())
            return false;
        while (_queue!.TryDequeue(out var item))
            items.Enqueue(item);
        _queue = items;
        Volatile.Write(ref _state, SENDING);
        return true;
    }

    /// <summary>True once <see cref="Close"/> ran.</summary>
    internal bool IsClosed => Volatile.Read(ref _state) == CLOSED;

    // Under the taking state: the first queued item, or (when asked) idle when nothing is queued. The send action
    // is read under that state too, since a close that follows it drops the action.
    private int AfterFrame(bool idleWhenEmpty, out SendingItem? next, out Action<SendingItem>? sendAction)
    {
        if (!HoldTaking())
        {
            (next, sendAction) = (null, null);
            return CLOSED;
        }
        sendAction = _sendAction;
        next = _queue!.Count == 0 ? null : _queue.Dequeue();
        var after = next is null && idleWhenEmpty ? IDLE : SENDING;
        Volatile.Write(ref _state, after);
        return after;
    }

    // Moves the queue from sending to the taking state, waiting out an append; false once it is closed.
    private bool HoldTaking()
    {
        var spin = new SpinWait();
        while (true)
        {
            switch (Volatile.Read(ref _state))
            {
                case SENDING:
                    if (Interlocked.CompareExchange(ref _state, DEQUEUE, SENDING) == SENDING)
                        return true;
                    break;
                case ENQUEUE:
                    spin.SpinOnce(sleep1Threshold: -1);
                    break;
                case CLOSED:
                    return false;
            }
        }
    }

    /// <summary>Closes the queue for good and hands back what was still queued (null items when already closed).</summary>
    public CloseResult Close()
    {
        var spin = new SpinWait();
        while (true)
        {
            var state = Volatile.Read(ref _state);
            switch (state)
            {
                case IDLE:
                case SENDING:
                    if (Interlocked.CompareExchange(ref _state, CLOSED, state) != state)
                        break;
                    var items = _queue!.ToArray();
                    _queue = null;
                    _sendAction = null;
                    return new CloseResult(state, items);
                case ENQUEUE:
                case DEQUEUE:
                    spin.SpinOnce(sleep1Threshold: -1);
                    break;
                case CLOSED:
                    return new CloseResult(CLOSED, null);
            }
        }
    }
}
