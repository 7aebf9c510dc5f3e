using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Assets.Network.Interface;
using Assets.Network.Utility;

namespace Assets.Network;

/// <summary>
/// One connected TCP socket of the older stack, driven by asynchronous socket operations on the runtime's
/// I/O and pool threads; it never touches the engine. Frames leave in order through its <see cref="PacketQueue"/>,
/// in writes of at most the host's buffer size: a write carries the unsent rest of the frame before it and then
/// as many frames waiting behind it as fit, so a burst of small frames leaves in few writes. Each frame is
/// reported once its last byte is written. A lone request is written by the thread that sends it; a burst (frames
/// pipelined behind unanswered ones, or sent by a main thread working through a backlog of answers) is written by
/// a flush on the thread pool, so its sender makes no system call per frame; a sender that gets too far ahead of
/// the writes helps write (Connection.Sending.cs).
/// Received bytes are gathered into whole frames (<see cref="ReceiveAssembly"/>), each handed to the host
/// before the next receive starts; only an incomplete frame is kept aside. Teardown runs once and ends in the
/// host's disconnect event, then fails every frame still queued. Host events are guarded: a handler that throws
/// is logged, and the receive and send loops go on.
/// A queue item, with its packet and frame array, is used again once its frame is reported, and the records
/// handed to the thread pool and the parser are the connection's own, so a send or a received frame makes no
/// garbage in steady state.
/// </summary>
public sealed partial class Connection : IConnection
{
    private int _active = 1;
    private bool _closedOnRequest;
    private DateTime _latestActiveTime;
    private readonly int _messageBufferSize;
    private readonly IConnectionHost _host;
    private readonly Socket _socket;
    private SocketAsyncEventArgs? _saeSend;
    private SocketAsyncEventArgs? _saeReceive;
    private readonly PacketQueue _sendingQueue;
    private int _isReceiving;
    private readonly ReceiveAssembly _received;
    private readonly RequestProtocol _requestProtocol = new();
    private readonly ResponseProtocol _responseProtocol = new();
    private readonly EventHandler<SocketAsyncEventArgs> _sendCompleted;
    private readonly EventHandler<SocketAsyncEventArgs> _receiveCompleted;
    private readonly MessageProcessHandler _messageProcessCallback;
    private readonly MessageReceivedEventArgs _receivedRange;
    private readonly ConcurrentQueue<SendingItem> _idleItems = new();
    private readonly CompletionWork _flush;
    private readonly CompletionWork _receiveCompletion;
    private int _idleItemCount;
    private ArraySegment<byte> _rest;
    private bool _hasRest;
    private bool _receiveNext;

    // Idle queue items kept for reuse, and the largest frame array one may keep: a burst beyond either is let go.
    private const int MaxIdleItems = 256;
    private const int MaxKeptFrameLength = 64 * 1024;

    // The receive buffer's first length; doubling stops near the largest range a receive can gather.
    private const int InitialReceiveLength = 8192;

    public Connection(long connectionId, Socket socket, IConnectionHost channel)
    {
        ArgumentNullException.ThrowIfNull(socket);
        ArgumentNullException.ThrowIfNull(channel);
        ConnectionId = connectionId;
        _socket = socket;
        _host = channel;
        _messageBufferSize = channel.SaeBufferSize;
        _latestActiveTime = DateTimeEx.UtcNow;
        _received = new ReceiveAssembly(InitialReceiveLength, ResponseProtocol.MaxLength + 4 + _messageBufferSize);
        _sendCompleted = SendAsyncCompleted;
        _receiveCompleted = ReceiveAsyncCompleted;
        _messageProcessCallback = MessageProcessCallback;
        _receivedRange = new MessageReceivedEventArgs(default, _messageProcessCallback);
        _flush = new CompletionWork(this, static c => c.Flush());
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
        Interlocked.Increment(ref _framesSent);
        if (!_sendingQueue.TrySend(item, out var queued))
        {
            ReportSend(item, Constants.ErrorCode_14);
            return;
        }
        if (queued > 0 && Waiting(queued) >= MaxWaitingFrames)
            HelpWriting();
    }

    public void BeginReceive()
    {
        if (Interlocked.CompareExchange(ref _isReceiving, 1, 0) == 0)
            ReceiveInternal();
    }

    public void BeginDisconnect(Exception? reason)
    {
        if (Interlocked.CompareExchange(ref _active, 0, 1) != 1)
            return;
        // Written before the shutdown, so a write that then fails on another thread sees why.
        if (reason is null)
            Volatile.Write(ref _closedOnRequest, true);
        DisconnectInternal(reason);
    }

    public bool ClosedOnRequest => Volatile.Read(ref _closedOnRequest);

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

    private void FreeSend()
    {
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
        ProcessRanges(_received.Append(record.Buffer!, record.Offset, record.BytesTransferred));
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
        {
            Volatile.Write(ref _framesReceived, _framesReceived + 1);
            Guarded.Invoke(static (IConnectionHost host, Connection connection, IResponse received) => host.OnMessageReceived(connection, received),
                _host, this, message);
        }
        args.SetReadlength(readlength);
    }

    private void MessageProcessCallback(ArraySegment<byte> range, int readlength)
    {
        if (readlength < 0 || readlength > range.Count)
            throw new ArgumentOutOfRangeException(nameof(readlength), "readlength less than 0 or greater than payload.Count.");
        if (readlength == 0)
        {
            _received.Keep(range);
            _receiveNext = true;
        }
        else if (readlength == range.Count)
        {
            _received.Clear();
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
        _received.Clear();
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
