using System.Buffers;
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Assets.Transport.Utility;

namespace Assets.Transport.Kcp;

/// <summary>
/// One KCP conversation of a <see cref="KService"/>, on the service's UDP socket. The connecting side sends a SYN
/// and is established by the peer's ACK; the accepting side is made on a SYN, answers with an ACK and counts as
/// connected at the peer's first data — without any within the connect time-out it ends, reported with 5. Frames
/// sent before then wait in order and go out at establishment. A peer sending a message of more fragments than the
/// receive window holds ends the conversation with 4: it could never deliver again. Everything runs on the main
/// thread; only <see cref="Send"/> before establishment may come from another.
/// </summary>
public partial class KChannel : AChannel, IKcpCallback
{
    private const int MaxWaitSnd = 512;
    private const int MaxAckTimes = 3;
    private const int FinTimes = 3;

    private Socket? socket;
    private KcpConversation? kcp;
    private readonly ConcurrentQueue<WaitSendBuffer> sendBuffer = new();
    private bool isConnected;
    private readonly DateTime createTime;
    private int ackTimes;
    private SocketAddress? remoteSocketAddress;

    /// <summary>The accepting side of a SYN from <paramref name="remoteEndPoint"/>: makes its conversation and sends the ACK.</summary>
    public KChannel(uint kcpId, uint remoteChannelId, Socket socket, IPEndPoint remoteEndPoint, KService kService)
        : base(kService, ChannelType.Accept)
    {
        KcpId = kcpId;
        RemoteChannelId = remoteChannelId;
        this.socket = socket;
        RemoteAddress = remoteEndPoint;
        createTime = DateTimeExtensions.UtcNow;
        kcp = CreateKcp(kcpId, this);
        Accept();
    }

    /// <summary>The connecting side towards <paramref name="remoteEndPoint"/>; not started, no conversation yet.</summary>
    public KChannel(Socket socket, IPEndPoint? remoteEndPoint, KService kService) : base(kService, ChannelType.Connect)
    {
        this.socket = socket;
        RemoteAddress = remoteEndPoint;
        createTime = DateTimeExtensions.UtcNow;
    }

    /// <summary>The conversation number; 0 on the connecting side until the ACK names it.</summary>
    public uint KcpId { get; private set; }

    /// <summary>The peer channel's id.</summary>
    public uint RemoteChannelId { get; private set; }

    public override bool Connected => isConnected;

    private KService KcpService => (KService)Service;

    /// <summary>Every conversation's tuning: no-delay, 20 ms interval, fast resend after 2, no congestion window, RTO at least 30 ms, windows of 64, MTU 1024.</summary>
    public static KcpConversation CreateKcp(uint conv, IKcpCallback handler)
    {
        var created = new KcpConversation(conv, handler);
        created.SetNoDelay(true, 20, 2, true);
        created.MinRto = 30;
        created.SetWindowSize(64, 64);
        created.SetMtu(1024);
        return created;
    }

    /// <summary>Sends the SYN, once, when there is no conversation yet.</summary>
    public override void Start()
    {
        if (kcp == null)
            Connect();
    }

    /// <summary>Frames before establishment wait; more than 512 segments waiting drops the frame with 15.</summary>
    public override void Send(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (kcp != null && kcp.WaitSnd > MaxWaitSnd)
        {
            OnError(ErrorCode.ERR_KcpWaitSendSizeTooLarge);
            return;
        }
        if (!isConnected)
        {
            sendBuffer.Enqueue(new WaitSendBuffer(bytes, bytes.Length));
            return;
        }
        KcpSend(bytes, bytes.Length);
    }

    /// <summary>The peer's ACK: the conversation is established; waiting frames go out, then the connect is reported.</summary>
    public void HandleConnnect(uint kcpId, uint remoteChannelId)
    {
        // An accepting channel has its conversation from the start; a second one would orphan it.
        if (isConnected || kcp != null)
            return;
        kcp = CreateKcp(kcpId, this);
        KcpId = kcpId;
        RemoteChannelId = remoteChannelId;
        isConnected = true;
        // Before the report, so a frame sent from the connected callback cannot overtake the waiting ones.
        SendWaiting();
        OnConnected(true);
    }

    /// <summary>Protocol bytes of a MSG datagram; every whole message received goes to the read callback.</summary>
    public void Input(byte[] data, int offset, int size)
    {
        if (Disposed || kcp == null)
            return;
        var first = !isConnected;
        isConnected = true;
        var result = kcp.Input(data.AsSpan(offset, size));
        if (Log.IsDebugEnabled)
        {
            Log.Debug($"Kcp input data[{data.Length}] offset[{offset}] size[{size}]");
            if (result < 0)
                Log.Debug($"Kcp input refused[{result}] for kcpId[{KcpId}]");
        }
        if (result == KcpConversation.InputFragmentsBeyondWindow)
        {
            // Nothing after that message could ever be delivered: end the conversation rather than stall in silence.
            Log.Error($"Kcp input for kcpId[{KcpId}] names a message of more fragments than the receive window holds");
            End(ErrorCode.ERR_SocketError);
            return;
        }
        if (first)
            SendWaiting();
        while (kcp != null)
        {
            var (buffer, received) = kcp.TryRecv();
            if (Log.IsDebugEnabled)
                Log.Debug($"Kcp try recv buff[{buffer != null}] size[{received}] ");
            if (buffer == null || received <= 0)
            {
                buffer?.Dispose();
                break;
            }
            try
            {
                ClockStep();
                OnRead(((RecycleBuffer)buffer).Buffer);
            }
            finally
            {
                buffer.Dispose();
            }
        }
    }

    /// <summary>
    /// The service's per-frame step: the conversation's clock while connected, else the connect time-out — a failed
    /// connect on the connecting side, the end (5) of an accepted conversation whose peer never sent.
    /// </summary>
    public void Update()
    {
        if (Disposed)
            return;
        if (isConnected)
        {
            ClockStep();
            return;
        }
        if ((DateTimeExtensions.UtcNow - createTime).TotalMilliseconds <= Service.ConnectTimeout)
            return;
        if (ChannelType == ChannelType.Connect)
        {
            ChannelType = ChannelType.Close;
            OnConnected(false);
        }
        else if (ChannelType == ChannelType.Accept)
        {
            End(ErrorCode.ERR_PeerDisconnect);
        }
    }

    /// <summary>Reports <paramref name="error"/> once and disposes the channel (unless the report already did).</summary>
    internal void End(int error)
    {
        if (Disposed)
            return;
        ChannelType = ChannelType.Close;
        OnError(error);
        Dispose();
    }

    /// <summary>Protocol bytes to transmit: sent as a MSG datagram behind this channel's id.</summary>
    public void Output(IMemoryOwner<byte> buffer, int count)
    {
        try
        {
            var datagram = ArrayPool<byte>.Shared.Rent(count + 5);
            try
            {
                datagram[0] = KcpProtocolType.MSG;
                BinaryPrimitives.WriteUInt32LittleEndian(datagram.AsSpan(1), Id);
                buffer.Memory.Span[..count].CopyTo(datagram.AsSpan(5));
                SendDatagram(datagram, count + 5);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(datagram);
            }
            if (Log.IsDebugEnabled)
                Log.Debug($"Send data to server[{RemoteAddress}] channel[{KcpId}]data[{count}]");
        }
        catch (Exception e)
        {
            Log.Error(e);
            OnError(ErrorCode.ERR_SocketCantSend);
        }
        finally
        {
            buffer.Dispose();
        }
    }

    public IMemoryOwner<byte> RentBuffer(int length) => new RecycleBuffer(length);

    /// <summary>Leaves the service; a channel torn down by an error tells the peer with three FINs.</summary>
    public override void Dispose()
    {
        if (Disposed)
            return;
        base.Dispose();
        if (Error >= 1)
        {
            for (var i = 0; i < FinTimes; i++)
                SendFin();
        }
        isConnected = false;
        kcp?.Dispose();
        kcp = null;
        socket = null;
    }

    /// <summary>The service's new socket after a reset.</summary>
    internal void SetSocket(Socket? replacement) => socket = replacement;

    private void Connect()
    {
        if (SendControl(KcpProtocolType.SYN, 5, static (span, channel) => BinaryPrimitives.WriteUInt32LittleEndian(span[1..], channel.Id),
                ErrorCode.ERR_SocketCantSend) && Log.IsDebugEnabled)
            Log.Debug($"Send connect to clientId[{Id}]server[{RemoteAddress}]");
    }

    /// <summary>Sends the ACK of this accepted conversation, at most three times in all.</summary>
    internal void Accept()
    {
        if (socket == null || ackTimes >= MaxAckTimes)
            return;
        ackTimes++;
        if (SendControl(KcpProtocolType.ACK, 13, static (span, channel) =>
            {
                BinaryPrimitives.WriteUInt32LittleEndian(span[1..], channel.KcpId);
                BinaryPrimitives.WriteUInt32LittleEndian(span[5..], channel.RemoteChannelId);
                BinaryPrimitives.WriteUInt32LittleEndian(span[9..], channel.Id);
            }, ErrorCode.ERR_SocketCantSend) && Log.IsDebugEnabled)
            Log.Debug($"Send ack to clientId[{RemoteChannelId}]serverId[{Id}]kcpId[{KcpId}]");
    }

    private void SendFin()
    {
        if (SendControl(KcpProtocolType.FIN, 9, static (span, channel) =>
            {
                BinaryPrimitives.WriteUInt32LittleEndian(span[1..], channel.KcpId);
                BinaryPrimitives.WriteUInt32LittleEndian(span[5..], channel.Id);
            }, ErrorCode.ERR_PeerDisconnect) && Log.IsDebugEnabled)
            Log.Debug($"Post disconnect to localId[{Id}]kcpId[{KcpId}]");
    }

    // One handshake datagram; a failure is logged and reported with the kind's error code.
    private bool SendControl(byte kind, int length, SpanAction<byte, KChannel> fill, int errorOnFailure)
    {
        var datagram = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            datagram[0] = kind;
            fill(datagram.AsSpan(0, length), this);
            SendDatagram(datagram, length);
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e);
            OnError(errorOnFailure);
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(datagram);
        }
    }

    // A socket shut down under us is replaced once and the datagram sent again; other socket errors lose the datagram,
    // which the protocol resends.
    private void SendDatagram(byte[] datagram, int count)
    {
        var target = socket ?? throw new ObjectDisposedException(nameof(KChannel), "The channel has no socket.");
        var remote = RemoteAddress ?? throw new InvalidOperationException($"Channel[{Id}] has no remote end point.");
        // Every send would fail the same way; the socket's error would be taken for a lost datagram.
        if (remote.AddressFamily != target.AddressFamily)
            throw new ArgumentException($"Channel[{Id}] cannot send to {remote} from an {target.AddressFamily} socket.");
        // Serialised once: sending to an end point object would serialise it again for every datagram.
        var address = remoteSocketAddress ??= remote.Serialize();
        try
        {
            target.SendTo(datagram.AsSpan(0, count), SocketFlags.None, address);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.Shutdown)
        {
            KcpService.ResetSocket();
            (socket ?? throw new ObjectDisposedException(nameof(KChannel), "The channel has no socket.")).SendTo(datagram.AsSpan(0, count), SocketFlags.None, address);
        }
        catch (SocketException e)
        {
            Log.Warning($"Udp send to[{remote}] failed: {e.SocketErrorCode}");
        }
    }

    private void SendWaiting()
    {
        while (sendBuffer.TryDequeue(out var waiting))
            KcpSend(waiting.Bytes, waiting.Length);
    }

    private void KcpSend(byte[] bytes, int length)
    {
        if (Disposed || kcp == null)
            return;
        if (kcp.Send(bytes.AsSpan(0, length)) < 0)
        {
            Log.Error("Kcp send error");
            OnError(ErrorCode.ERR_KcpSendFailed);
            return;
        }
        if (Log.IsDebugEnabled)
            Log.Debug($"Kcp send data[{bytes.Length}] size[{length}]");
        ClockStep();
    }

    private void ClockStep()
    {
        try
        {
            kcp?.Update(DateTimeExtension_FDF71D0BC31D49C48EEA8FAA51F017D4.ConvertTime(DateTimeExtensions.UtcNow));
        }
        catch (Exception e)
        {
            Log.Error(e);
            OnError(ErrorCode.ERR_SocketError);
        }
    }
}
