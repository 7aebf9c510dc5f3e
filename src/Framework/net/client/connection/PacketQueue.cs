namespace Assets.Network;

/// <summary>
/// A connection's lock-free send queue: one frame on the wire at a time, the rest waiting in order. The state
/// moves by compare-and-swap; the list is touched only by the thread holding the brief appending or taking
/// state, and others wait for it, spinning: it is held only while one item is appended or taken, far less than
/// the 1 ms a sleep would take out of a sender. Once closed it takes nothing more.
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

    /// <summary>Puts the item on the wire when nothing is, else queues it; false once the queue is closed.</summary>
    public bool TrySend(SendingItem item)
    {
        var spin = new SpinWait();
        while (true)
        {
            switch (Volatile.Read(ref _state))
            {
                case IDLE:
                    if (Interlocked.CompareExchange(ref _state, SENDING, IDLE) == IDLE)
                    {
                        _sendAction!(item);
                        return true;
                    }
                    break;
                case SENDING:
                    if (Interlocked.CompareExchange(ref _state, ENQUEUE, SENDING) == SENDING)
                    {
                        _queue!.Enqueue(item);
                        Volatile.Write(ref _state, SENDING);
                        return true;
                    }
                    break;
                case ENQUEUE:
                case DEQUEUE:
                    spin.SpinOnce();
                    break;
                case CLOSED:
                    return false;
            }
        }
    }

    /// <summary>Called by the sender when its frame is done: puts the next one on the wire or goes idle; false once closed.</summary>
    public bool TrySendNext() => AfterFrame(sendNext: true) != CLOSED;

    /// <summary>
    /// Called by the sender when its frame is done and it would rather not send the next one itself: goes idle when
    /// nothing is queued; false, still sending, when an item waits or the queue is closed (the caller then hands on
    /// to <see cref="TrySendNext"/>).
    /// </summary>
    public bool TryGoIdle() => AfterFrame(sendNext: false) == IDLE;

    // Under the taking state: idle when nothing is queued, else the next item on the wire (when asked) or left waiting.
    private int AfterFrame(bool sendNext)
    {
        var spin = new SpinWait();
        while (true)
        {
            switch (Volatile.Read(ref _state))
            {
                case SENDING:
                    if (Interlocked.CompareExchange(ref _state, DEQUEUE, SENDING) != SENDING)
                        break;
                    if (_queue!.Count == 0)
                    {
                        Volatile.Write(ref _state, IDLE);
                        return IDLE;
                    }
                    var next = sendNext ? _queue.Dequeue() : null;
                    Volatile.Write(ref _state, SENDING);
                    if (next is not null)
                        _sendAction!(next);
                    return SENDING;
                case ENQUEUE:
                    spin.SpinOnce();
                    break;
                case CLOSED:
                    return CLOSED;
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
                    spin.SpinOnce();
                    break;
                case CLOSED:
                    return new CloseResult(CLOSED, null);
            }
        }
    }
}
