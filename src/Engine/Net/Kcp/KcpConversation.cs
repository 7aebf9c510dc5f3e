using System.Buffers;
using System.Buffers.Binary;

namespace GameEngine;

/// <summary>
/// One conversation of the KCP reliable-UDP protocol: messages split into fragments of at most MTU − 24 bytes,
/// cumulative and selective acknowledgements, retransmission on time-out (RFC 6298 estimate) and on fast resend,
/// in-order delivery, window probes and an optional congestion window. It moves no bytes itself: datagrams leave
/// through <see cref="IKcpCallback.Output"/>, arrive through <see cref="Input"/>, and <see cref="Update"/> on a
/// wrapping millisecond clock flushes them. Not thread-safe: one thread drives an instance.
/// </summary>
public sealed class KcpConversation : IDisposable
{
    public const byte CmdPush = 81;
    public const byte CmdAck = 82;
    public const byte CmdWindowProbe = 83;
    public const byte CmdWindowTell = 84;

    /// <summary>What <see cref="Input"/> answers for a message the receive window can never hold.</summary>
    public const int InputFragmentsBeyondWindow = -4;

    private const int AskSend = 1;
    private const int AskTell = 2;
    private const uint DefaultRto = 200;
    private const uint MaxRto = 60000;
    private const uint ProbeInit = 7000;
    private const uint ProbeLimit = 120000;
    private const int FastResendLimit = 5;

    private readonly IKcpCallback _callback;
    private readonly Queue<KcpSegment> _sndQueue = new();
    private readonly List<KcpSegment> _sndBuf = new();
    private readonly List<KcpSegment> _rcvQueue = new();
    private readonly List<KcpSegment> _rcvBuf = new();
    private readonly List<(uint Sn, uint Ts)> _acks = new();
    private readonly Stack<KcpSegment> _free = new();

    private int _mtu = 1400;
    private int _mss = 1400 - KcpSegment.HeaderSize;
    private uint _sndUna, _sndNxt, _rcvNxt;
    private uint _ssthresh = 2;
    private int _rxRttVal, _rxSrtt;
    private uint _rxRto = DefaultRto, _rxMinRto = 100;
    private uint _sndWnd = 32, _rcvWnd = 128, _rmtWnd = 128, _cwnd, _incr;
    private int _probe;
    private uint _current, _interval = 100, _tsFlush;
    private bool _noDelay, _updated, _noCongestionWindow, _disposed;
    private uint _tsProbe, _probeWait;
    private int _fastResend;

    private IMemoryOwner<byte>? _out;
    private int _outLength;
    // Datagrams of one flush go out only once the flush is done, so a callback that disposes the instance finds it whole.
    private readonly List<(IMemoryOwner<byte> Buffer, int Count)> _finished = new();

    public KcpConversation(uint conv, IKcpCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Conv = conv;
        _callback = callback;
    }

    /// <summary>The conversation number every segment carries first.</summary>
    public uint Conv { get; }

    /// <summary>Segments waiting to be sent or acknowledged.</summary>
    public int WaitSnd => _sndBuf.Count + _sndQueue.Count;

    /// <summary>The retransmission time-out never goes below this, in milliseconds.</summary>
    public uint MinRto
    {
        get => _rxMinRto;
        set => _rxMinRto = value;
    }

    /// <summary>
    /// No-delay mode (a lower minimum time-out and ×1.5 back-off instead of doubling), the flush interval in ms
    /// (10 to 5000), fast resend after that many later acknowledgements (0 turns it off), and whether the
    /// congestion window is ignored.
    /// </summary>
    public void SetNoDelay(bool noDelay, int interval, int fastResend, bool noCongestionWindow)
    {
        _noDelay = noDelay;
        if (noDelay)
            _rxMinRto = 30;
        _interval = (uint)Math.Clamp(interval, 10, 5000);
        _fastResend = Math.Max(0, fastResend);
        _noCongestionWindow = noCongestionWindow;
    }

    /// <summary>The send and receive windows in segments; the receive window also bounds a message's fragments.</summary>
    public void SetWindowSize(int send, int receive)
    {
        if (send > 0)
            _sndWnd = (uint)send;
        if (receive > 0)
            _rcvWnd = (uint)Math.Min(receive, ushort.MaxValue);
    }

    /// <summary>The largest datagram; segments carry at most <paramref name="mtu"/> − 24 data bytes.</summary>
    public void SetMtu(int mtu)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(mtu, 50);
        _mtu = mtu;
        _mss = mtu - KcpSegment.HeaderSize;
    }

    /// <summary>
    /// Queues one message. Negative when refused: −1 for an empty message or after dispose, −2 when it needs more
    /// fragments than the receive window holds (it could never be reassembled).
    /// </summary>
    public int Send(ReadOnlySpan<byte> message)
    {
        if (_disposed || message.Length == 0)
            return -1;
        var count = (message.Length + _mss - 1) / _mss;
        if (count > _rcvWnd || count > byte.MaxValue + 1)
            return -2;
        for (var i = 0; i < count; i++)
        {
            var size = Math.Min(_mss, message.Length);
            var segment = NewSegment(size);
            message[..size].CopyTo(segment.Data);
            segment.Frg = (byte)(count - i - 1);
            _sndQueue.Enqueue(segment);
            message = message[size..];
        }
        return 0;
    }

    /// <summary>
    /// Takes one received datagram. The whole datagram is checked before anything changes: −1 when it is shorter
    /// than a header or a segment names another conversation, −2 when a length runs past it, −3 for an unknown command,
    /// −4 (<see cref="InputFragmentsBeyondWindow"/>) when a data segment belongs to a message of more fragments than
    /// the receive window holds. Such a message could never be taken out whole and everything after it would wait
    /// behind it for ever, so the conversation cannot go on: the caller ends it.
    /// </summary>
    public int Input(ReadOnlySpan<byte> data)
    {
        if (_disposed)
            return -1;
        var check = Validate(data);
        if (check < 0)
            return check;
        var previousUna = _sndUna;
        var hasAck = false;
        uint maxAck = 0;
        while (data.Length > 0)
        {
            var cmd = data[4];
            var frg = data[5];
            var wnd = BinaryPrimitives.ReadUInt16LittleEndian(data[6..]);
            var ts = BinaryPrimitives.ReadUInt32LittleEndian(data[8..]);
            var sn = BinaryPrimitives.ReadUInt32LittleEndian(data[12..]);
            var una = BinaryPrimitives.ReadUInt32LittleEndian(data[16..]);
            var len = (int)BinaryPrimitives.ReadUInt32LittleEndian(data[20..]);
            var payload = data.Slice(KcpSegment.HeaderSize, len);
            data = data[(KcpSegment.HeaderSize + len)..];

            _rmtWnd = wnd;
            ParseUna(una);
            ShrinkBuf();
            switch (cmd)
            {
                case CmdAck:
                    if (Diff(_current, ts) >= 0)
                        UpdateAck(Diff(_current, ts));
                    ParseAck(sn);
                    ShrinkBuf();
                    if (!hasAck || Diff(sn, maxAck) > 0)
                        maxAck = sn;
                    hasAck = true;
                    break;
                case CmdPush:
                    if (Diff(sn, _rcvNxt + _rcvWnd) < 0)
                    {
                        _acks.Add((sn, ts));
                        if (Diff(sn, _rcvNxt) >= 0)
                        {
                            var segment = NewSegment(len);
                            segment.Cmd = cmd;
                            segment.Frg = frg;
                            segment.Wnd = wnd;
                            segment.Ts = ts;
                            segment.Sn = sn;
                            segment.Una = una;
                            payload.CopyTo(segment.Data);
                            ParseData(segment);
                        }
                    }
                    break;
                case CmdWindowProbe:
                    _probe |= AskTell;
                    break;
            }
        }
        if (hasAck)
            ParseFastAck(maxAck);
        if (Diff(_sndUna, previousUna) > 0)
            GrowCongestionWindow();
        return 0;
    }

    /// <summary>
    /// The next whole message in order, in a buffer from <see cref="IKcpCallback.RentBuffer"/> that the caller
    /// disposes, and its size; (null, −1) when no whole message has arrived.
    /// </summary>
    public (IMemoryOwner<byte>? Buffer, int Size) TryRecv()
    {
        var size = PeekSize();
        if (size < 0)
            return (null, -1);
        var recover = _rcvQueue.Count >= _rcvWnd;
        var buffer = _callback.RentBuffer(size);
        var target = buffer.Memory.Span;
        var offset = 0;
        var taken = 0;
        while (taken < _rcvQueue.Count)
        {
            var segment = _rcvQueue[taken++];
            segment.Payload.CopyTo(target[offset..]);
            offset += segment.Len;
            var last = segment.Frg == 0;
            Recycle(segment);
            if (last)
                break;
        }
        _rcvQueue.RemoveRange(0, taken);
        MoveReceived();
        // The window reopened: tell the peer at the next flush rather than wait for its probe.
        if (recover && _rcvQueue.Count < _rcvWnd)
            _probe |= AskTell;
        return (buffer, size);
    }

    /// <summary>Moves the clock to <paramref name="now"/> (ms, wrapping) and flushes when the interval has passed.</summary>
    public void Update(uint now)
    {
        if (_disposed)
            return;
        _current = now;
        if (!_updated)
        {
            _updated = true;
            _tsFlush = now;
        }
        var slap = Diff(now, _tsFlush);
        if (slap is >= 10000 or < -10000)
        {
            _tsFlush = now;
            slap = 0;
        }
        if (slap < 0)
            return;
        _tsFlush += _interval;
        if (Diff(now, _tsFlush) >= 0)
            _tsFlush = now + _interval;
        Flush();
    }

    /// <summary>When the next <see cref="Update"/> is needed: <paramref name="now"/> when one is due, else the earlier of the next flush and the next resend.</summary>
    public uint Check(uint now)
    {
        if (!_updated)
            return now;
        var tsFlush = _tsFlush;
        if (Diff(now, tsFlush) is >= 10000 or < -10000)
            tsFlush = now;
        if (Diff(now, tsFlush) >= 0)
            return now;
        var minimal = Diff(tsFlush, now);
        for (var i = 0; i < _sndBuf.Count; i++)
        {
            var untilResend = Diff(_sndBuf[i].ResendTs, now);
            if (untilResend <= 0)
                return now;
            minimal = Math.Min(minimal, untilResend);
        }
        return now + (uint)Math.Min(minimal, (int)_interval);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        while (_sndQueue.TryDequeue(out var segment))
            segment.Release();
        ReleaseAll(_sndBuf);
        ReleaseAll(_rcvQueue);
        ReleaseAll(_rcvBuf);
        while (_free.TryPop(out var segment))
            segment.Release();
        _out?.Dispose();
        _out = null;
    }

    private static int Diff(uint later, uint earlier) => unchecked((int)(later - earlier));

    private int Validate(ReadOnlySpan<byte> data)
    {
        if (data.Length < KcpSegment.HeaderSize)
            return -1;
        while (data.Length > 0)
        {
            if (data.Length < KcpSegment.HeaderSize || BinaryPrimitives.ReadUInt32LittleEndian(data) != Conv)
                return -1;
            if (data[4] is < CmdPush or > CmdWindowTell)
                return -3;
            var len = BinaryPrimitives.ReadUInt32LittleEndian(data[20..]);
            if (len > (uint)(data.Length - KcpSegment.HeaderSize))
                return -2;
            // A fragment counts the fragments after it: its message has frg + 1 of them.
            if (data[4] == CmdPush && data[5] >= _rcvWnd)
                return InputFragmentsBeyondWindow;
            data = data[(KcpSegment.HeaderSize + (int)len)..];
        }
        return 0;
    }

    private void Flush()
    {
        var wnd = WindowUnused();
        for (var i = 0; i < _acks.Count; i++)
        {
            var (sn, ts) = _acks[i];
            KcpSegment.WriteHeader(Reserve(KcpSegment.HeaderSize), Conv, CmdAck, 0, wnd, ts, sn, _rcvNxt, 0);
        }
        _acks.Clear();

        UpdateProbe();
        if ((_probe & AskSend) != 0)
            KcpSegment.WriteHeader(Reserve(KcpSegment.HeaderSize), Conv, CmdWindowProbe, 0, wnd, 0, 0, _rcvNxt, 0);
        if ((_probe & AskTell) != 0)
            KcpSegment.WriteHeader(Reserve(KcpSegment.HeaderSize), Conv, CmdWindowTell, 0, wnd, 0, 0, _rcvNxt, 0);
        _probe = 0;

        var window = Math.Min(_sndWnd, _rmtWnd);
        if (!_noCongestionWindow)
            window = Math.Min(_cwnd, window);
        while (Diff(_sndNxt, _sndUna + window) < 0 && _sndQueue.TryDequeue(out var segment))
        {
            segment.Cmd = CmdPush;
            segment.Sn = _sndNxt++;
            _sndBuf.Add(segment);
        }

        var resent = _fastResend > 0 ? (uint)_fastResend : uint.MaxValue;
        var rtoMin = _noDelay ? 0 : _rxRto >> 3;
        var lost = false;
        var changed = false;
        for (var i = 0; i < _sndBuf.Count; i++)
        {
            var segment = _sndBuf[i];
            var send = false;
            if (segment.Xmit == 0)
            {
                send = true;
                segment.Rto = _rxRto;
                segment.ResendTs = _current + segment.Rto + rtoMin;
            }
            else if (Diff(_current, segment.ResendTs) >= 0)
            {
                send = true;
                segment.Rto += _noDelay ? segment.Rto / 2 : Math.Max(segment.Rto, _rxRto);
                segment.ResendTs = _current + segment.Rto;
                lost = true;
            }
            else if (segment.FastAck >= resent && segment.Xmit <= FastResendLimit)
            {
                send = true;
                segment.FastAck = 0;
                segment.ResendTs = _current + segment.Rto;
                changed = true;
            }
            if (!send)
                continue;
            segment.Xmit++;
            segment.Ts = _current;
            segment.Wnd = wnd;
            segment.Una = _rcvNxt;
            var target = Reserve(KcpSegment.HeaderSize + segment.Len);
            KcpSegment.WriteHeader(target, Conv, CmdPush, segment.Frg, wnd, segment.Ts, segment.Sn, segment.Una, segment.Len);
            segment.Payload.CopyTo(target[KcpSegment.HeaderSize..]);
        }
        FlushOut();

        if (changed)
        {
            _ssthresh = Math.Max((_sndNxt - _sndUna) / 2, 2);
            _cwnd = _ssthresh + resent;
            _incr = _cwnd * (uint)_mss;
        }
        if (lost)
        {
            _ssthresh = Math.Max(window / 2, 2);
            _cwnd = 1;
            _incr = (uint)_mss;
        }
        if (_cwnd < 1)
        {
            _cwnd = 1;
            _incr = (uint)_mss;
        }
        EmitFinished();
    }

    private void EmitFinished()
    {
        var index = 0;
        try
        {
            while (index < _finished.Count)
            {
                var (buffer, count) = _finished[index++];
                if (_disposed)
                    buffer.Dispose();
                else
                    _callback.Output(buffer, count);
            }
        }
        finally
        {
            // A callback that threw leaves the rest unsent; their buffers go back.
            while (index < _finished.Count)
                _finished[index++].Buffer.Dispose();
            _finished.Clear();
        }
    }

    private void UpdateProbe()
    {
        if (_rmtWnd != 0)
        {
            _tsProbe = 0;
            _probeWait = 0;
            return;
        }
        if (_probeWait == 0)
        {
            _probeWait = ProbeInit;
            _tsProbe = _current + _probeWait;
        }
        else if (Diff(_current, _tsProbe) >= 0)
        {
            _probeWait = Math.Min(Math.Max(_probeWait, ProbeInit) * 3 / 2, ProbeLimit);
            _tsProbe = _current + _probeWait;
            _probe |= AskSend;
        }
    }

    // Room in the output datagram for `size` bytes; a full datagram goes out first.
    private Span<byte> Reserve(int size)
    {
        if (_out != null && _outLength + size > _mtu)
            FlushOut();
        _out ??= _callback.RentBuffer(_mtu);
        var span = _out.Memory.Span.Slice(_outLength, size);
        _outLength += size;
        return span;
    }

    private void FlushOut()
    {
        if (_out == null || _outLength == 0)
            return;
        _finished.Add((_out, _outLength));
        _out = null;
        _outLength = 0;
    }

    private ushort WindowUnused() => (ushort)(_rcvQueue.Count < _rcvWnd ? _rcvWnd - (uint)_rcvQueue.Count : 0);

    private void UpdateAck(int rtt)
    {
        if (_rxSrtt == 0)
        {
            _rxSrtt = rtt;
            _rxRttVal = rtt / 2;
        }
        else
        {
            var delta = Math.Abs(rtt - _rxSrtt);
            _rxRttVal = (3 * _rxRttVal + delta) / 4;
            _rxSrtt = Math.Max((7 * _rxSrtt + rtt) / 8, 1);
        }
        var rto = (uint)_rxSrtt + Math.Max(_interval, 4 * (uint)_rxRttVal);
        _rxRto = Math.Clamp(rto, _rxMinRto, MaxRto);
    }

    private void ShrinkBuf() => _sndUna = _sndBuf.Count > 0 ? _sndBuf[0].Sn : _sndNxt;

    private void ParseUna(uint una)
    {
        var count = 0;
        while (count < _sndBuf.Count && Diff(una, _sndBuf[count].Sn) > 0)
            Recycle(_sndBuf[count++]);
        if (count > 0)
            _sndBuf.RemoveRange(0, count);
    }

    private void ParseAck(uint sn)
    {
        if (Diff(sn, _sndUna) < 0 || Diff(sn, _sndNxt) >= 0)
            return;
        for (var i = 0; i < _sndBuf.Count; i++)
        {
            var segment = _sndBuf[i];
            if (segment.Sn == sn)
            {
                _sndBuf.RemoveAt(i);
                Recycle(segment);
                return;
            }
            if (Diff(sn, segment.Sn) < 0)
                return;
        }
    }

    private void ParseFastAck(uint maxAck)
    {
        if (Diff(maxAck, _sndUna) < 0 || Diff(maxAck, _sndNxt) >= 0)
            return;
        for (var i = 0; i < _sndBuf.Count; i++)
        {
            var segment = _sndBuf[i];
            if (Diff(maxAck, segment.Sn) <= 0)
                break;
            segment.FastAck++;
        }
    }

    private void GrowCongestionWindow()
    {
        if (_cwnd >= _rmtWnd)
            return;
        var mss = (uint)_mss;
        if (_cwnd < _ssthresh)
        {
            _cwnd++;
            _incr += mss;
        }
        else
        {
            _incr = Math.Max(_incr, mss);
            _incr += mss * mss / _incr + mss / 16;
            if ((_cwnd + 1) * mss <= _incr)
                _cwnd = (_incr + mss - 1) / mss;
        }
        if (_cwnd > _rmtWnd)
        {
            _cwnd = _rmtWnd;
            _incr = _rmtWnd * mss;
        }
    }

    private void ParseData(KcpSegment segment)
    {
        var sn = segment.Sn;
        if (Diff(sn, _rcvNxt + _rcvWnd) >= 0 || Diff(sn, _rcvNxt) < 0)
        {
            Recycle(segment);
            return;
        }
        var index = _rcvBuf.Count;
        while (index > 0)
        {
            var previous = _rcvBuf[index - 1].Sn;
            if (previous == sn)
            {
                Recycle(segment);
                return;
            }
            if (Diff(sn, previous) > 0)
                break;
            index--;
        }
        _rcvBuf.Insert(index, segment);
        MoveReceived();
    }

    // Segments that continue the in-order stream move to the receive queue while it has room.
    private void MoveReceived()
    {
        var count = 0;
        while (count < _rcvBuf.Count && _rcvBuf[count].Sn == _rcvNxt && _rcvQueue.Count < _rcvWnd)
        {
            _rcvQueue.Add(_rcvBuf[count++]);
            _rcvNxt++;
        }
        if (count > 0)
            _rcvBuf.RemoveRange(0, count);
    }

    private int PeekSize()
    {
        if (_rcvQueue.Count == 0)
            return -1;
        var first = _rcvQueue[0];
        if (first.Frg == 0)
            return first.Len;
        if (_rcvQueue.Count < first.Frg + 1)
            return -1;
        var size = 0;
        for (var i = 0; i < _rcvQueue.Count; i++)
        {
            var segment = _rcvQueue[i];
            size += segment.Len;
            if (segment.Frg == 0)
                break;
        }
        return size;
    }

    private KcpSegment NewSegment(int length)
    {
        var segment = _free.TryPop(out var reused) ? reused : new KcpSegment();
        segment.Reset(length);
        return segment;
    }

    private void Recycle(KcpSegment segment) => _free.Push(segment);

    private static void ReleaseAll(List<KcpSegment> segments)
    {
        foreach (var segment in segments)
            segment.Release();
        segments.Clear();
    }
}
