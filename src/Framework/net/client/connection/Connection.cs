using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using Assets.Network.Interface;
using Assets.Network.Utility;

namespace Assets.Network;

/// <summary>
/// One connected TCP socket of the older stack, driven by asynchronous socket operations on the runtime's
/// I/O and pool threads; it never touches the engine. Frames leave one after another through its
/// <see cref="PacketQueue"/>, in chunks of at most the host's buffer size. Received bytes are gathered into
/// whole frames, each handed to the host before the next receive starts; only an incomplete frame is kept
/// aside. Teardown runs once and ends in the host's disconnect event, then fails every frame still queued. Host
/// events are guarded: a handler that throws is logged, and the receive and send loops go on.
/// A queue item, with its packet and frame array, is used again once its frame is reported, and the records
/// handed to the thread pool and the parser are the connection's own, so a send or a received frame makes no
/// garbage in steady state.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The reassembly stream holds only managed memory; the receive side's end drops it.")]
public sealed class Connection : IConnection
{
    private int _active = 1;
    private DateTime _latestActiveTime;
    private readonly int _messageBufferSize;
    private readonly IConnectionHost _host;
    private readonly Socket _socket;
    private SocketAsyncEventArgs? _saeSend;
    private SocketAsyncEventArgs? _saeReceive;
    private SendingItem? _currentItem;
    private readonly PacketQueue _sendingQueue;
    private MemoryStream? _tsStream;
    private int _isReceiving;
    private int _recvBufferLength = 8192;
    private byte[] _receiveBuffer;
    private readonly RequestProtocol _requestProtocol = new();
    private readonly ResponseProtocol _responseProtocol = new();
    private readonly EventHandler<SocketAsyncEventArgs> _sendCompleted;
    private readonly EventHandler<SocketAsyncEventArgs> _receiveCompleted;
    private readonly MessageProcessHandler _messageProcessCallback;
    private readonly MessageReceivedEventArgs _receivedRange;
    private readonly ConcurrentQueue<SendingItem> _idleItems = new();
    private readonly CompletionWork _sendCompletion;
    private readonly CompletionWork _sendNext;
    private readonly CompletionWork _receiveCompletion;
    private int _idleItemCount;
    private ArraySegment<byte> _rest;
    private bool _hasRest;
    private bool _receiveNext;

    // Idle queue items kept for reuse, and the largest frame array one may keep: a burst beyond either is let go.
    private const int MaxIdleItems = 256;
    private const int MaxKeptFrameLength = 64 * 1024;

    public Connection(long connectionId, Socket socket, IConnectionHost channel)
    {
        ArgumentNullException.ThrowIfNull(socket);
        ArgumentNullException.ThrowIfNull(channel);
        ConnectionId = connectionId;
        _socket = socket;
        _host = channel;
        _messageBufferSize = channel.SaeBufferSize;
        _latestActiveTime = DateTimeEx.UtcNow;
        _receiveBuffer = new byte[_recvBufferLength];
        _sendCompleted = SendAsyncCompleted;
        _receiveCompleted = ReceiveAsyncCompleted;
        _messageProcessCallback = MessageProcessCallback;
        _receivedRange = new MessageReceivedEventArgs(default, _messageProcessCallback);
        _sendCompletion = new CompletionWork(this, static c => c.SendAsyncCompleted(null, c._saeSend!));
        _sendNext = new CompletionWork(this, static c => c.SendNext());
        _receiveCompletion = new CompletionWork(this, static c => c.ReceiveAsyncCompleted(null, c._saeReceive!));
        _saeSend = channel.SaePool.Acquire();
        _saeSend.Completed += _sendCompleted;
        _saeReceive = channel.SaePool.Acquire();
        _saeReceive.Completed += _receiveCompleted;
        _sendingQueue = new PacketQueue(SendPacketInternal);
        LocalEndPoint = socket.LocalEndPoint as IPEndPoint;
        RemoteEndPoint = socket.RemoteEndPoint as IPEndPoint;
    }

    public long ConnectionId { get; }

    public DateTime LatestActiveTime => _latestActiveTime;

    public bool Active => Volatile.Read(ref _active) == 1;

    public long ConnectTime { get; set; }

    public IPEndPoint? LocalEndPoint { get; }

    public IPEndPoint? RemoteEndPoint { get; }

    public void BeginSend(IRequest request)
    {
        var item = TakeIdleItem(request);
        try
        {
            _requestProtocol.Build(request, (Packet)item.Packet);
        }
        catch
        {
            Recycle(item);
            throw;
        }
        if (!_sendingQueue.TrySend(item))
            ReportSend(item, Constants.ErrorCode_14);
    }

    public void BeginReceive()
    {
        if (Interlocked.CompareExchange(ref _isReceiving, 1, 0) == 0)
            ReceiveInternal();
    }

    public void BeginDisconnect(Exception? reason)
    {
        if (Interlocked.CompareExchange(ref _active, 0, 1) == 1)
            DisconnectInternal(reason);
    }

    private void SendPacketInternal(SendingItem item)
    {
        _currentItem = item;
        SendChunk(item);
    }

    // The next chunk starts at SentSize, so a frame's bytes leave in order whatever each operation took.
    private void SendChunk(SendingItem item)
    {
        var record = _saeSend!;
        var payload = item.Packet.Payload;
        var count = Math.Min(FrameLength(item.Packet) - item.Packet.SentSize, _messageBufferSize);
        Buffer.BlockCopy(payload, item.Packet.SentSize, record.Buffer!, 0, count);
        record.SetBuffer(0, count);
        StartSend(item, record);
    }

    private void StartSend(SendingItem item, SocketAsyncEventArgs record)
    {
        try
        {
            if (!_socket.SendAsync(record) && !TryFinishAtOnce(item, record))
                ThreadPool.UnsafeQueueUserWorkItem(_sendCompletion, preferLocal: false);
        }
        catch (Exception e)
        {
            BeginDisconnect(e);
            FreeSend();
            ReportSend(item, Constants.ErrorCode_03);
            RaiseConnectionError(e);
        }
    }

    private void SendAsyncCompleted(object? sender, SocketAsyncEventArgs record)
    {
        var item = _currentItem!;
        if (record.SocketError != SocketError.Success)
        {
            BeginDisconnect(new SocketException((int)record.SocketError));
            FreeSend();
            ReportSend(item, Constants.ErrorCode_13);
            return;
        }
        item.Packet.SentSize += record.BytesTransferred;
        if (record.BytesTransferred < record.Count)
        {
            record.SetBuffer(record.Offset + record.BytesTransferred, record.Count - record.BytesTransferred);
            StartSend(item, record);
            return;
        }
        if (!item.Packet.IsSent)
        {
            SendChunk(item);
            return;
        }
        _currentItem = null;
        ReportSend(item, Constants.ErrorCode_Sucessful);
        SendNext();
    }

    private void SendNext()
    {
        if (!_sendingQueue.TrySendNext())
            FreeSend();
    }

    // A send that wrote its frame's last byte at once ends where it was started, most often in BeginSend itself:
    // reported, and the queue idle again when nothing waits behind it, without a trip through the thread pool,
    // so a connection that is not flooded keeps no queue. What waits is sent on from the pool, as after any completion.
    private bool TryFinishAtOnce(SendingItem item, SocketAsyncEventArgs record)
    {
        if (record.SocketError != SocketError.Success || record.BytesTransferred != record.Count
            || item.Packet.SentSize + record.BytesTransferred != FrameLength(item.Packet))
            return false;
        item.Packet.SentSize += record.BytesTransferred;
        _currentItem = null;
        ReportSend(item, Constants.ErrorCode_Sucessful);
        if (!_sendingQueue.TryGoIdle())
            ThreadPool.UnsafeQueueUserWorkItem(_sendNext, preferLocal: false);
        return true;
    }

    private void ReportSend(SendingItem item, int errorCode)
    {
        if (errorCode != Constants.ErrorCode_Sucessful)
            item.Packet.SentSize = 0;
        else
            _latestActiveTime = DateTimeEx.UtcNow;
        Guarded.Invoke(static (IConnectionHost host, Connection connection, IRequest request, int code) => host.OnSendCallback(connection, request, code),
            _host, this, item.Request, errorCode);
        // Reported once and for good: the item, its packet and its frame array serve the next send.
        Recycle(item);
    }

    private SendingItem TakeIdleItem(IRequest request)
    {
        if (!_idleItems.TryDequeue(out var item))
            return new SendingItem(request, new Packet([]));
        Interlocked.Decrement(ref _idleItemCount);
        item.Reuse(request);
        return item;
    }

    private void Recycle(SendingItem item)
    {
        if (item.Packet is not Packet { Payload.Length: <= MaxKeptFrameLength })
            return;
        if (Interlocked.Increment(ref _idleItemCount) > MaxIdleItems)
        {
            Interlocked.Decrement(ref _idleItemCount);
            return;
        }
        item.Reuse(null!);
        _idleItems.Enqueue(item);
    }

    // A packet the caller built has an array of its own length; one the connection reuses may be longer.
    private static int FrameLength(IPacket packet) => packet is Packet pooled ? pooled.Length : packet.Payload.Length;

    private void FreeSend()
    {
        _currentItem = null;
        var record = Interlocked.Exchange(ref _saeSend, null);
        if (record is null)
            return;
        record.Completed -= _sendCompleted;
        _host.SaePool.Release(record);
    }

    private void ReceiveInternal()
    {
        var record = _saeReceive;
        if (record is null)
            return;
        try
        {
            if (!_socket.ReceiveAsync(record))
                ThreadPool.UnsafeQueueUserWorkItem(_receiveCompletion, preferLocal: false);
        }
        catch (Exception e)
        {
            // After a teardown the socket is closed under the loop: that ends it, it is no new error.
            var wasActive = Active;
            BeginDisconnect(e);
            FreeReceive();
            if (wasActive)
                RaiseConnectionError(e);
        }
    }

    private void ReceiveAsyncCompleted(object? sender, SocketAsyncEventArgs record)
    {
        if (record.SocketError != SocketError.Success || record.BytesTransferred == 0)
        {
            // No bytes without an error is the peer's orderly close: code 0.
            BeginDisconnect(new SocketException(record.SocketError == SocketError.Success ? 0 : (int)record.SocketError));
            FreeReceive();
            return;
        }
        var received = record.BytesTransferred;
        int length;
        if (_tsStream is { Length: > 0 })
        {
            _tsStream.Write(record.Buffer!, record.Offset, received);
            length = (int)_tsStream.Length;
            EnsureReceiveBuffer(length);
            Buffer.BlockCopy(_tsStream.GetBuffer(), 0, _receiveBuffer, 0, length);
        }
        else
        {
            length = received;
            EnsureReceiveBuffer(length);
            Buffer.BlockCopy(record.Buffer!, record.Offset, _receiveBuffer, 0, length);
        }
        ProcessRanges(new ArraySegment<byte>(_receiveBuffer, 0, length));
    }

    // Each whole frame of the range goes to the host in turn; the process callback leaves the rest, or the word to
    // receive again, here rather than acting inside its own call, so a receive of many frames is a loop with one
    // record. The next receive starts last: its completion may run on another thread at once.
    private void ProcessRanges(ArraySegment<byte> range)
    {
        while (true)
        {
            _receivedRange.Reuse(range);
            OnMessageReceived(_receivedRange);
            if (!_hasRest)
                break;
            _hasRest = false;
            range = _rest;
        }
        if (!_receiveNext)
            return;
        _receiveNext = false;
        ReceiveInternal();
    }

    private void EnsureReceiveBuffer(int length)
    {
        if (length <= _recvBufferLength)
            return;
        _receiveBuffer = new byte[length];
        _recvBufferLength = length;
    }

    private void OnMessageReceived(MessageReceivedEventArgs args)
    {
        _latestActiveTime = DateTimeEx.UtcNow;
        IResponse? message;
        int readlength;
        try
        {
            message = _responseProtocol.Parse(args.Buffer, out readlength);
        }
        catch (Exception e)
        {
            RaiseConnectionError(e);
            BeginDisconnect(e);
            args.SetReadlength(args.Buffer.Count);
            return;
        }
        if (message is not null)
            Guarded.Invoke(static (IConnectionHost host, Connection connection, IResponse received) => host.OnMessageReceived(connection, received),
                _host, this, message);
        args.SetReadlength(readlength);
    }

    private void MessageProcessCallback(ArraySegment<byte> range, int readlength)
    {
        if (readlength < 0 || readlength > range.Count)
            throw new ArgumentOutOfRangeException(nameof(readlength), "readlength less than 0 or greater than payload.Count.");
        if (readlength == 0)
        {
            if (_tsStream is null)
                _tsStream = new MemoryStream(_messageBufferSize);
            else
                _tsStream.SetLength(0);
            _tsStream.Write(range);
            _receiveNext = true;
        }
        else if (readlength == range.Count)
        {
            _tsStream?.SetLength(0);
            _receiveNext = true;
        }
        else
        {
            _rest = range.Slice(readlength);
            _hasRest = true;
        }
    }

    private void FreeReceive()
    {
        var record = Interlocked.Exchange(ref _saeReceive, null);
        if (record is not null)
        {
            record.Completed -= _receiveCompleted;
            _host.SaePool.Release(record);
        }
        _tsStream?.Dispose();
        _tsStream = null;
    }

    private void DisconnectInternal(Exception? reason)
    {
        var record = new SocketAsyncEventArgs { UserToken = reason };
        record.Completed += DisconnectAsyncCompleted;
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
            if (!_socket.DisconnectAsync(record))
                QueueDisconnectCompleted(record);
        }
        catch (Exception e)
        {
            Logger.Default.LogError(e.Message);
            QueueDisconnectCompleted(record);
        }
    }

    private void QueueDisconnectCompleted(SocketAsyncEventArgs record) =>
        ThreadPool.UnsafeQueueUserWorkItem(static state => state.Connection.DisconnectAsyncCompleted(null, state.Record),
            (Connection: this, Record: record), preferLocal: false);

    private void DisconnectAsyncCompleted(object? sender, SocketAsyncEventArgs record)
    {
        try
        {
            _socket.Close();
        }
        catch (Exception e)
        {
            Logger.Default.LogError(e.Message);
        }
        var reason = record.UserToken as Exception;
        record.Completed -= DisconnectAsyncCompleted;
        record.Dispose();
        Guarded.Invoke(static (IConnectionHost host, Connection connection, Exception? cause) => host.OnDisconnected(connection, cause),
            _host, this, reason);
        FreeSendQueue();
    }

    // Host events run the host's handlers on this socket thread: one that throws is logged and the loop that raised
    // the event goes on, as an exception here would end it.
    private void RaiseConnectionError(Exception error) =>
        Guarded.Invoke(static (IConnectionHost host, Connection connection, Exception e) => host.OnConnectionError(connection, e), _host, this, error);

    private void FreeSendQueue()
    {
        var result = _sendingQueue.Close();
        if (result.BeforeState == PacketQueue.CLOSED)
            return;
        foreach (var item in result.Items!)
            ReportSend(item, Constants.ErrorCode_04);
        if (result.BeforeState == PacketQueue.IDLE)
            FreeSend();
    }

    /// <summary>Work handed to the thread pool (a completion that happened at once, the next send); the connection keeps one of each.</summary>
    private sealed class CompletionWork(Connection connection, Action<Connection> work) : IThreadPoolWorkItem
    {
        public void Execute() => work(connection);
    }
}
