using System.Buffers;
using System.Net;
using System.Net.Sockets;
using Assets.Transport.Interface;
using Assets.Transport.Utility;

namespace Assets.Transport.Tcp;

/// <summary>
/// A TCP connection of a <see cref="TService"/>. The connect and every write run on the main thread (the connect
/// blocks for at most the service's <see cref="AService.ConnectTimeout"/>; writes happen in <see cref="TService.Update"/>,
/// the frames queued since the last one in one blocking write); receiving, parsing and the read callback run on
/// socket completion threads, which own the receive buffer and parser.
/// A connect is reported once: the wait's time-out, an error and the completion race for one report.
/// </summary>
public class TChannel : AChannel
{
    private const int ConnectPending = 0;
    private const int ConnectReported = 1;

    private volatile Socket? socket;
    private SocketAsyncEventArgs? innArgs;
    private SocketAsyncEventArgs? outArgs;
    private readonly CircularBuffer recvBuffer = new();
    private readonly OutgoingFrames sendQueue = new();
    private int sendMarked;
    private bool isSending;
    private bool isRecving;
    private volatile bool isConnected;
    private readonly PacketParser parser;
    private readonly byte[] packetSizeCache;
    private volatile bool connectionTimeout;
    private int connectReport;

    /// <summary>An outgoing channel to the end point, not started; its socket matches the end point's address family.</summary>
    public TChannel(IPEndPoint? ipEndPoint, TService service) : base(service, ChannelType.Connect)
    {
        var family = ipEndPoint?.AddressFamily ?? AddressFamily.InterNetwork;
        socket = new Socket(family, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        (innArgs, outArgs) = CreateArgs();
        parser = new PacketParser(service.PacketSizeLength, recvBuffer);
        packetSizeCache = new byte[service.PacketSizeLength];
        RemoteAddress = ipEndPoint;
    }

    /// <summary>A channel for a socket a listening service accepted; it is connected and starts receiving on <see cref="Start"/>.</summary>
    public TChannel(Socket socket, TService service) : base(service, ChannelType.Accept)
    {
        ArgumentNullException.ThrowIfNull(socket);
        socket.NoDelay = true;
        this.socket = socket;
        (innArgs, outArgs) = CreateArgs();
        parser = new PacketParser(service.PacketSizeLength, recvBuffer);
        packetSizeCache = new byte[service.PacketSizeLength];
        RemoteAddress = socket.RemoteEndPoint as IPEndPoint;
        connectReport = ConnectReported;
        isConnected = true;
    }

    public override bool Connected => isConnected;

    internal bool IsSending => isSending;

    private TService TcpService => (TService)Service;

    public override void Start()
    {
        if (!isConnected)
        {
            ConnectAsync(RemoteAddress);
            return;
        }
        if (!isRecving)
        {
            isRecving = true;
            StartRecv();
        }
        TcpService.MarkNeedStartSend(Id);
    }

    /// <summary>Queues the frame; the service's next update writes it.</summary>
    public override void Send(byte[] bytes)
    {
        if (Disposed)
            return;
        sendQueue.Add(bytes);
        MarkForSending();
    }

    /// <summary>Frames the request where it waits to be written: in the send buffer itself on the main thread.</summary>
    internal override int Send(IRequest request, GameCodec codec)
    {
        if (!MainThread.IsCurrent || Disposed)
            return base.Send(request, codec);
        var length = codec.EncodeRequest(request, sendQueue);
        MarkForSending();
        return length;
    }

    /// <summary>Called by the service as it takes the channel for this update: frames queued from now on mark it again.</summary>
    internal void ClearSendMark() => Volatile.Write(ref sendMarked, 0);

    public override void Dispose()
    {
        if (Disposed)
            return;
        try
        {
            base.Dispose();
            isConnected = false;
            // Dropped before closing, so the completions the close causes see a gone socket and report nothing.
            var closing = socket;
            socket = null;
            closing?.Close();
            innArgs?.Dispose();
            outArgs?.Dispose();
            innArgs = null;
            outArgs = null;
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>Writes every queued frame, in order, with one blocking send; the caller is the main thread.</summary>
    internal void StartSend()
    {
        if (!isConnected)
            return;
        var bytes = sendQueue.TakeAll();
        if (bytes.Count == 0)
        {
            isSending = false;
            return;
        }
        isSending = true;
        int sent;
        try
        {
            sent = (socket ?? throw new ObjectDisposedException(nameof(TChannel))).Send(bytes.Array!, bytes.Offset, bytes.Count, SocketFlags.None);
        }
        catch (Exception e)
        {
            OnError(ErrorCode.ERR_SocketError);
            QVDebug.LogError(e.Message);
            return;
        }
        if (Log.IsDebugEnabled)
            Log.Debug($"Tcp sent data[{sent}]/[{bytes.Count}]");
        if (sent < bytes.Count)
        {
            OnError(ErrorCode.ERR_SocketError);
            return;
        }
        sendQueue.Trim();
        isSending = false;
    }

    /// <summary>Sends the queued frames one by one through the send operation record instead of blocking writes.</summary>
    public void StartSendAsync()
    {
        if (!isConnected)
            return;
        if (!sendQueue.TryTakeOne(out var frame))
        {
            isSending = false;
            return;
        }
        isSending = true;
        SendAsync(frame, 0, frame.Length);
    }

    // The service's set is locked, so a channel enters it once per update however many frames it queues.
    private void MarkForSending()
    {
        if (Interlocked.Exchange(ref sendMarked, 1) == 0)
            TcpService.MarkNeedStartSend(Id);
    }

    private (SocketAsyncEventArgs, SocketAsyncEventArgs) CreateArgs()
    {
        var recv = new SocketAsyncEventArgs();
        var send = new SocketAsyncEventArgs();
        recv.Completed += OnComplete;
        send.Completed += OnComplete;
        return (recv, send);
    }

    private void ConnectAsync(IPEndPoint? ipEndPoint)
    {
        try
        {
            connectionTimeout = false;
            startConnectTime = DateTimeExtensions.UtcNow;
            var current = socket ?? throw new ObjectDisposedException(nameof(TChannel));
            var result = current.BeginConnect(ipEndPoint!, OnConnectComplete, current);
            if (result.AsyncWaitHandle.WaitOne(Service.ConnectTimeout))
                return;
            connectionTimeout = true;
        }
        catch (Exception e)
        {
            QVDebug.LogError(e.Message);
        }
        // Outside the catch: an error the failed report's callbacks raise belongs to the caller that started the connect.
        ReportConnectFailed();
    }

    // A completion after the wait ran out still goes through the one report, so a late success is closed, not kept.
    private void OnConnectComplete(IAsyncResult result)
    {
        try
        {
            CompleteConnect(result);
        }
        catch (Exception ex)
        {
            Log.Error(ex);
        }
    }

    private void CompleteConnect(IAsyncResult result)
    {
        var connecting = (Socket)result.AsyncState!;
        try
        {
            connecting.EndConnect(result);
        }
        catch (Exception e)
        {
            if (Log.IsDebugEnabled)
                Log.Debug($"Tcp connect failed: {e.Message}");
            ReportConnectFailed();
            return;
        }
        if (!connecting.Connected)
        {
            ReportConnectFailed();
            return;
        }
        ReportConnected(connecting);
    }

    // A connect finished through the operation records; this system connects through BeginConnect only.
    private void OnConnectComplete(SocketAsyncEventArgs e)
    {
        var connecting = socket;
        if (e.SocketError != SocketError.Success || connecting == null)
        {
            ReportConnectFailed();
            return;
        }
        e.RemoteEndPoint = null;
        ReportConnected(connecting);
    }

    private void ReportConnected(Socket connecting)
    {
        if (Interlocked.CompareExchange(ref connectReport, ConnectReported, ConnectPending) != ConnectPending)
        {
            // The failure was already reported; the late connection must not live on unseen.
            if (connectionTimeout)
                Log.Warning($"Channel[{Id}] connected after its {Service.ConnectTimeout} ms wait ran out; the connection is closed");
            connecting.Close();
            return;
        }
        ConnectTime = DateTimeExtensions.UtcNow.ToMillisecondsSinceEpoch() - startConnectTime.ToMillisecondsSinceEpoch();
        isConnected = true;
        OnConnected(true);
        Start();
    }

    private void ReportConnectFailed()
    {
        if (Interlocked.CompareExchange(ref connectReport, ConnectReported, ConnectPending) == ConnectPending)
            OnConnected(false);
    }

    // Completions run on socket threads, where an escaping error would end the process; it is logged instead.
    private void OnComplete(object? sender, SocketAsyncEventArgs e)
    {
        try
        {
            RouteCompletion(e);
        }
        catch (Exception ex)
        {
            Log.Error(ex);
        }
    }

    private void RouteCompletion(SocketAsyncEventArgs e)
    {
        switch (e.LastOperation)
        {
            case SocketAsyncOperation.Connect:
                OnConnectComplete(e);
                break;
            case SocketAsyncOperation.Receive:
                if (OnRecvComplete(e))
                    StartRecv();
                break;
            case SocketAsyncOperation.Send:
                OnSendComplete(e);
                break;
            case SocketAsyncOperation.Disconnect:
                OnError((int)e.SocketError);
                break;
            default:
                throw new InvalidOperationException($"socket error: {e.LastOperation}");
        }
    }

    // Receives straight into the free rest of the last chunk; completions that happen at once loop here rather than recurse.
    private void StartRecv()
    {
        while (true)
        {
            var current = socket;
            var args = innArgs;
            if (current == null || args == null)
                return;
            try
            {
                if (Log.IsDebugEnabled)
                    Log.Debug("Tcp start receiving...");
                args.SetBuffer(recvBuffer.Last, recvBuffer.LastIndex, recvBuffer.ChunkSize - recvBuffer.LastIndex);
                if (current.ReceiveAsync(args))
                    return;
            }
            catch (ObjectDisposedException) when (Disposed)
            {
                return;
            }
            catch (Exception e)
            {
                QVDebug.LogError(e.Message);
                OnError(ErrorCode.ERR_SocketError);
                return;
            }
            if (!OnRecvComplete(args))
                return;
        }
    }

    // True when the loop should start the next receive.
    private bool OnRecvComplete(SocketAsyncEventArgs e)
    {
        if (socket == null)
            return false;
        if (e.SocketError != SocketError.Success)
        {
            OnError((int)e.SocketError);
            return false;
        }
        var count = e.BytesTransferred;
        if (count == 0)
        {
            OnError(ErrorCode.ERR_PeerDisconnect);
            return false;
        }
        if (Log.IsDebugEnabled)
            Log.Debug($"Tcp recv bytes[{count}]");
        recvBuffer.LastIndex += count;
        if (recvBuffer.LastIndex == recvBuffer.ChunkSize)
        {
            recvBuffer.AddLast();
            recvBuffer.LastIndex = 0;
        }
        while (socket != null)
        {
            bool ready;
            try
            {
                ready = parser.Parse();
            }
            catch (Exception ex)
            {
                Log.Error(ex);
                OnError(ErrorCode.ERR_SocketError);
                return false;
            }
            if (!ready)
                break;
            var packet = parser.GetPacket();
            try
            {
                OnRead(packet);
            }
            catch (Exception ex)
            {
                Log.Error(ex);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(packet);
            }
        }
        return socket != null;
    }

    private void SendAsync(byte[] buffer, int offset, int count)
    {
        var current = socket;
        var args = outArgs;
        if (current == null || args == null)
            return;
        try
        {
            args.SetBuffer(buffer, offset, count);
            if (current.SendAsync(args))
                return;
        }
        catch (Exception e)
        {
            OnError(ErrorCode.ERR_SocketError);
            QVDebug.LogError($"socket set buffer error: {buffer.Length}, {offset}, {count}");
            QVDebug.LogError(e.Message);
            return;
        }
        if (Log.IsDebugEnabled)
            Log.Debug($"Tcp send data[{args.BytesTransferred}]");
        OnSendComplete(args);
    }

    private void OnSendComplete(SocketAsyncEventArgs e)
    {
        if (socket == null)
            return;
        if (e.SocketError != SocketError.Success)
        {
            OnError((int)e.SocketError);
            return;
        }
        var sent = e.BytesTransferred;
        if (sent == 0)
        {
            OnError(ErrorCode.ERR_PeerDisconnect);
            return;
        }
        if (sent < e.Count)
        {
            SendAsync(e.Buffer!, e.Offset + sent, e.Count - sent);
            return;
        }
        StartSendAsync();
    }
}
