using System.Diagnostics;
using System.Net.Sockets;
using TaskFactory = Assets.Network.Utility.TaskFactory;

namespace Assets.Network;

public sealed partial class Connection
{
    // Who carries the send chain on while the queue is sending. Only the holder of Running touches the items on the
    // wire and the send record; Parked and Pending are left only by compare-and-swap, so one thread holds it at a time.
    private const int NoChain = 0;      // the queue is idle (or closed): the next send starts a chain
    private const int Running = 1;      // a thread is taking frames, writing or reporting
    private const int Parked = 2;       // frames may wait; a flush is queued on the pool, and a sender may take over first
    private const int Pending = 3;      // a write is in the socket; its completion carries on
    private const int Stopped = 4;      // a write failed: what waits stays queued until the teardown fails it with 4

    // How many frames may wait behind a writer before the sender that queues more writes itself, or waits for it:
    // a sender that outpaces the writes is held to their pace, as it was when it wrote every frame itself, and the
    // queued items stay within what the idle list keeps for reuse. Behind a write the socket holds it waits at most
    // MaxSocketWait, once per write: a peer that stops reading costs a sender that long, then frames queue as they
    // always did behind a write in flight.
    private const int MaxWaitingFrames = MaxIdleItems / 2;
    private static readonly TimeSpan MaxSocketWait = TimeSpan.FromMilliseconds(1);

    // The items whose bytes are in the write on the wire, in order; the first may have been started by an earlier
    // write, the last may go on in the next. Behind them, the items taken from the queue for the writes to come.
    private readonly Queue<SendingItem> _onTheWire = new();
    private Queue<SendingItem> _taken = new();
    private int _takenCount;
    private int _chain = NoChain;
    private int _flushQueued;
    // The send record's window holds bytes not yet written: a whole new write, or the rest the socket left.
    private bool _windowUnsent;
    private long _writesDone;
    // The thread reporting written frames, as holder of the chain: a host that sends from the report must not help.
    private int _reportingThread;
    private long _outwaitedWrite = -1;
    // Frames asked to be sent and frames received: while a sent one waits for its answer, a new frame is pipelined.
    private long _framesSent;
    private long _framesReceived;

    // The queue's send action, on the thread that found it idle. A lone request (nothing sent before it still waits
    // for its answer, and the main thread, when it is the sender, has no more handed-over work waiting) is written
    // at once by that thread. A frame pipelined behind unanswered ones, or sent by a main thread that is working
    // through a backlog of answers that may each send again, is one of a burst: the pool's flush writes it,
    // gathered with those that follow, so the sender makes no system call per frame.
    private void SendPacketInternal(SendingItem item)
    {
        var spin = new SpinWait();
        // The chain before this one may still be between leaving the queue idle and letting go.
        while (Interlocked.CompareExchange(ref _chain, Running, NoChain) != NoChain)
            spin.SpinOnce(sleep1Threshold: -1);
        _onTheWire.Enqueue(item);
        var pipelined = Volatile.Read(ref _framesSent) - 1 > Volatile.Read(ref _framesReceived);
        if (pipelined || TaskFactory.MainThreadHasWaitingWork || WriteOnce())
            Park();
    }

    // A sender that queued its frame past the waiting limit writes until the queue is back within it, when the chain
    // is parked; behind a busy writer it waits for that writer to park, behind the socket for a while.
    private void HelpWriting()
    {
        // Sent from a send report of this connection: the writes wait for this thread, not the other way round.
        if (Volatile.Read(ref _reportingThread) == Environment.CurrentManagedThreadId)
            return;
        var spin = new SpinWait();
        var waitingOn = -1L;
        var since = 0L;
        while (OverWaitingLimit())
        {
            var state = Volatile.Read(ref _chain);
            if (state == Parked && Interlocked.CompareExchange(ref _chain, Running, Parked) == Parked)
            {
                while (WriteOnce())
                {
                    if (!OverWaitingLimit())
                    {
                        Park();
                        return;
                    }
                }
                return;
            }
            if ((state != Running && state != Pending) || !Active)
                return;
            if (state == Pending)
            {
                var write = Volatile.Read(ref _writesDone);
                if (write == Volatile.Read(ref _outwaitedWrite))
                    return;
                if (write != waitingOn)
                    (waitingOn, since) = (write, Stopwatch.GetTimestamp());
                else if (Stopwatch.GetElapsedTime(since) > MaxSocketWait)
                {
                    Volatile.Write(ref _outwaitedWrite, write);
                    return;
                }
            }
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    private bool OverWaitingLimit() => Waiting(_sendingQueue.QueuedCount) >= MaxWaitingFrames;

    // The frames queued and those the chain took but has not yet put on the wire.
    private int Waiting(int queued) => queued + Volatile.Read(ref _takenCount);

    // The pool's turn: the chain goes on here until the queue is idle or a write waits in the socket.
    private void Flush()
    {
        Volatile.Write(ref _flushQueued, 0);
        if (Interlocked.CompareExchange(ref _chain, Running, Parked) == Parked)
            RunChain();
    }

    private void SendAsyncCompleted(object? sender, SocketAsyncEventArgs record)
    {
        if (Interlocked.CompareExchange(ref _chain, Running, Pending) != Pending)
            return;
        if (Account(record))
            RunChain();
    }

    // Writes one after another, parking between them so a waiting sender can take a turn; the holder of Running.
    private void RunChain()
    {
        while (WriteOnce())
        {
            Volatile.Write(ref _chain, Parked);
            if (Interlocked.CompareExchange(ref _chain, Running, Parked) != Parked)
                return;
        }
    }

    // One write: the rest of the last one when the socket took part of it, else a new one. True when it completed
    // at once and is reported, the caller still holding Running; false when the chain went idle, waits in the
    // socket or stopped.
    private bool WriteOnce()
    {
        var record = _saeSend!;
        if (!_windowUnsent && !TakeNextWrite(record))
            return false;
        Volatile.Write(ref _chain, Pending);
        try
        {
            if (_socket.SendAsync(record))
                return false;
        }
        catch (Exception e)
        {
            Volatile.Write(ref _chain, Stopped);
            BeginDisconnect(e);
            FreeSend();
            FailOnTheWire(Constants.ErrorCode_03);
            RaiseConnectionError(e);
            return false;
        }
        Volatile.Write(ref _chain, Running);
        return Account(record);
    }

    // Lets the chain go for a sender or the pool to carry on, and makes sure the pool will.
    private void Park()
    {
        Volatile.Write(ref _chain, Parked);
        if (Interlocked.Exchange(ref _flushQueued, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(_flush, preferLocal: false);
    }

    // Reports what a finished write took; false, the chain stopped, when the socket reported an error.
    private bool Account(SocketAsyncEventArgs record)
    {
        if (record.SocketError != SocketError.Success)
        {
            Volatile.Write(ref _chain, Stopped);
            BeginDisconnect(new SocketException((int)record.SocketError));
            FreeSend();
            FailOnTheWire(Constants.ErrorCode_13);
            return false;
        }
        var written = record.BytesTransferred;
        Interlocked.Increment(ref _writesDone);
        Volatile.Write(ref _reportingThread, Environment.CurrentManagedThreadId);
        ReportWritten(written);
        Volatile.Write(ref _reportingThread, 0);
        _windowUnsent = written < record.Count;
        if (_windowUnsent)
            record.SetBuffer(record.Offset + written, record.Count - written);
        return true;
    }

    // The next write from the rest of a frame still on the wire, else from the next frame taken or queued; false
    // when the queue went idle or was closed, which ends the chain.
    private bool TakeNextWrite(SocketAsyncEventArgs record)
    {
        if (_onTheWire.Count == 0)
        {
            if (_sendingQueue.IsClosed)
            {
                // Frames taken but never started fail as the queued ones the teardown failed.
                FailTaken();
                FreeSend();
                Volatile.Write(ref _chain, NoChain);
                return false;
            }
            if (_taken.Count == 0 && !TakeQueued())
            {
                var state = _sendingQueue.TakeNext(out var next);
                if (next is null)
                {
                    if (state == PacketQueue.CLOSED)
                        FreeSend();
                    Volatile.Write(ref _chain, NoChain);
                    return false;
                }
                _taken.Enqueue(next);
            }
            _onTheWire.Enqueue(_taken.Dequeue());
        }
        FillWrite(record);
        return true;
    }

    // Everything queued becomes the chain's, in one brief hold of the queue; false when nothing was.
    private bool TakeQueued()
    {
        if (_sendingQueue.TakeAllQueued(_taken) is not { } taken)
            return false;
        _taken = taken;
        return taken.Count > 0;
    }

    // The unsent rest of the frame on the wire first (SentSize alone says where it starts, so a frame's bytes leave
    // in order whatever each write took), then whole or starting frames taken from the queue while room is left.
    private void FillWrite(SocketAsyncEventArgs record)
    {
        var buffer = record.Buffer!;
        var room = Math.Min(buffer.Length, _messageBufferSize);
        var filled = CopyUnsent(_onTheWire.Peek(), buffer, 0, room);
        while (filled < room && (_taken.Count > 0 || TakeQueued()))
        {
            var next = _taken.Dequeue();
            _onTheWire.Enqueue(next);
            filled += CopyUnsent(next, buffer, filled, room - filled);
        }
        Volatile.Write(ref _takenCount, _taken.Count);
        record.SetBuffer(0, filled);
        _windowUnsent = true;
    }

    private static int CopyUnsent(SendingItem item, byte[] buffer, int at, int room)
    {
        var packet = item.Packet;
        var count = Math.Min(item.FrameLength - packet.SentSize, room);
        Buffer.BlockCopy(packet.Payload, packet.SentSize, buffer, at, count);
        return count;
    }

    // The written bytes belong to the items on the wire in order: each one whose last byte they hold is reported.
    private void ReportWritten(int written)
    {
        while (written > 0)
        {
            var item = _onTheWire.Peek();
            var unsent = item.FrameLength - item.Packet.SentSize;
            if (written < unsent)
            {
                item.Packet.SentSize += written;
                return;
            }
            written -= unsent;
            item.Packet.SentSize += unsent;
            _onTheWire.Dequeue();
            ReportSend(item, Constants.ErrorCode_Sucessful);
        }
    }

    // A failed write fails its first frame with the code at once. The frames gathered behind it and those
    // taken for later writes were never written: they go back in front of the queue, and the teardown fails them
    // with 4 after the host heard of the disconnect, as it fails what still waits; when it has already done so,
    // they fail here.
    private void FailOnTheWire(int errorCode)
    {
        _windowUnsent = false;
        ReportSend(_onTheWire.Dequeue(), errorCode);
        var unwritten = new Queue<SendingItem>(_onTheWire.Count + _taken.Count);
        while (_onTheWire.TryDequeue(out var item))
            unwritten.Enqueue(item);
        while (_taken.TryDequeue(out var item))
            unwritten.Enqueue(item);
        Volatile.Write(ref _takenCount, 0);
        if (!_sendingQueue.TryPutBack(unwritten))
        {
            while (unwritten.TryDequeue(out var item))
                ReportSend(item, Constants.ErrorCode_04);
        }
    }

    private void FailTaken()
    {
        while (_taken.TryDequeue(out var item))
            ReportSend(item, Constants.ErrorCode_04);
        Volatile.Write(ref _takenCount, 0);
    }
}

