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
        var item = new SendingItem(request, _requestProtocol.Build(request));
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
        var count = Math.Min(payload.Length - item.Packet.SentSize, _messageBufferSize);
        Buffer.BlockCopy(payload, item.Packet.SentSize, record.Buffer!, 0, count);
        record.SetBuffer(0, count);
        StartSend(item, record);
    }

    private void StartSend(SendingItem item, SocketAsyncEventArgs record)
    {
        try
        {
            if (!_socket.SendAsync(record))
                ThreadPool.UnsafeQueueUserWorkItem(static c => c.SendAsyncCompleted(null, c._saeSend!), this, preferLocal: false);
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
        if (!_sendingQueue.TrySendNext())
            FreeSend();
    }

    private void ReportSend(SendingItem item, int errorCode)
    {
        if (errorCode != Constants.ErrorCode_Sucessful)
            item.Packet.SentSize = 0;
        else
            _latestActiveTime = DateTimeEx.UtcNow;
        Guarded.Invoke(static (IConnectionHost host, Connection connection, IRequest request, int code) => host.OnSendCallback(connection, request, code),
            _host, this, item.Request, errorCode);
    }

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
                ThreadPool.UnsafeQueueUserWorkItem(static c => c.ReceiveAsyncCompleted(null, c._saeReceive!), this, preferLocal: false);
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
        OnMessageReceived(new MessageReceivedEventArgs(new ArraySegment<byte>(_receiveBuffer, 0, length), _messageProcessCallback));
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
            ReceiveInternal();
        }
        else if (readlength == range.Count)
        {
            _tsStream?.SetLength(0);
            ReceiveInternal();
        }
        else
        {
            OnMessageReceived(new MessageReceivedEventArgs(range.Slice(readlength), _messageProcessCallback));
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
}
