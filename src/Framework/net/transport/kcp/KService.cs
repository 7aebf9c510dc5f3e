using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Assets.Transport.Kcp;

/// <summary>
/// Makes and keeps KCP channels on one UDP socket. Every frame <see cref="Update"/> receives what arrived, dispatches
/// it by its first byte (SYN, ACK, FIN, MSG), then runs every channel's clock. ACK, FIN and MSG datagrams count only
/// from the channel's own peer address, since their ids are easy to guess; conversations are found by peer address and
/// KCP id, since every server numbers its conversations from 1001. An accepted conversation waiting for its peer's
/// first data does not hold the peer's address: a SYN from there with another channel id replaces it. Main thread only.
/// </summary>
public class KService : AService
{
    private const int FirstKcpIdSequence = 1000;

    private uint kcpIdSequence = FirstKcpIdSequence;
    private Socket? socket;
    private IPEndPoint ipEndPoint = new(IPAddress.Any, 0);
    // Each receive writes the sender here; ipEndPoint is made again only when the sender changes, so a steady
    // stream of datagrams allocates nothing. End points are never changed in place: a channel may keep one.
    private readonly SocketAddress receivedAddress = new(AddressFamily.InterNetwork);
    private readonly SocketAddress ipEndPointAddress = new(AddressFamily.InterNetwork);
    private readonly IPEndPoint bindEndPoint;
    private readonly byte[] cache = new byte[65536];
    private readonly Dictionary<uint, KChannel> localConnChannels = new();
    private readonly Dictionary<(IPEndPoint Remote, uint KcpId), uint> kcpId2ChannelId = new();
    private readonly HashSet<uint> removedChannels = new();
    private readonly Dictionary<string, KChannel> waitConnectChannels = new();
    // Channels are stepped over a copy: a callback may open or close channels while the step runs.
    private readonly List<KChannel> updating = new();

    /// <summary>The client form: any address, a port the system picks.</summary>
    public KService() : this(new IPEndPoint(IPAddress.Any, 0))
    {
    }

    /// <summary>Bound to <paramref name="ipEndPoint"/>; a socket reset binds the new socket there again.</summary>
    public KService(IPEndPoint ipEndPoint)
    {
        ArgumentNullException.ThrowIfNull(ipEndPoint);
        bindEndPoint = ipEndPoint;
        socket = CreateSocket();
    }

    /// <summary>The socket's local end point; null once disposed.</summary>
    public IPEndPoint? LocalEndPoint => socket?.LocalEndPoint as IPEndPoint;

    public override AChannel ConnectChannel(IPEndPoint ipEndPoint)
    {
        var channel = new KChannel(socket ?? throw new ObjectDisposedException(nameof(KService)), ipEndPoint, this);
        localConnChannels[channel.Id] = channel;
        return channel;
    }

    public override AChannel ConnectChannel(string address)
    {
        // The socket is IPv4: a name that also has IPv6 addresses must give its IPv4 one.
        var channel = new KChannel(socket ?? throw new ObjectDisposedException(nameof(KService)),
            NetworkHelper.ToIPEndPoint(address, AddressFamily.InterNetwork), this);
        localConnChannels[channel.Id] = channel;
        return channel;
    }

    /// <summary>The channel, or null when it is unknown or was removed since the last update.</summary>
    public override AChannel? GetChannel(uint id) =>
        !removedChannels.Contains(id) && localConnChannels.TryGetValue(id, out var channel) ? channel : null;

    /// <summary>The conversation <paramref name="kcpId"/> with the peer at <paramref name="remote"/>, or null.</summary>
    public KChannel? GetKChannel(IPEndPoint remote, uint kcpId) =>
        kcpId2ChannelId.TryGetValue((remote, kcpId), out var id) ? GetChannel(id) as KChannel : null;

    /// <summary>Hides the channel at once; it leaves the registry in the next update.</summary>
    public override void Remove(uint id)
    {
        if (!localConnChannels.TryGetValue(id, out var channel))
            return;
        removedChannels.Add(id);
        if (channel.RemoteAddress is { } remote)
        {
            if (kcpId2ChannelId.TryGetValue((remote, channel.KcpId), out var mapped) && mapped == id)
                kcpId2ChannelId.Remove((remote, channel.KcpId));
            var key = remote.ToString();
            if (waitConnectChannels.TryGetValue(key, out var waiting) && waiting.KcpId == channel.KcpId)
                waitConnectChannels.Remove(key);
        }
    }

    public override void Update()
    {
        Recv();
        foreach (var channel in localConnChannels.Values)
            updating.Add(channel);
        try
        {
            for (var i = 0; i < updating.Count; i++)
                updating[i].Update();
        }
        finally
        {
            updating.Clear();
        }
        foreach (var id in removedChannels)
            localConnChannels.Remove(id);
        removedChannels.Clear();
    }

    /// <summary>
    /// Closes the socket and binds a new one, for every channel, on the same port when it is free: peers take
    /// datagrams only from the address they know. Otherwise where the service was built to listen.
    /// </summary>
    public void ResetSocket()
    {
        var previous = LastLocalEndPoint();
        try
        {
            socket?.Close();
        }
        catch (Exception e)
        {
            Log.Warning($"Closing the KCP socket failed: {e.Message}");
        }
        socket = previous == null ? CreateSocket() : CreateSocket(previous);
        foreach (var channel in localConnChannels.Values)
            channel.SetSocket(socket);
    }

    public override void Dispose()
    {
        if (Disposed)
            return;
        base.Dispose();
        foreach (var channel in localConnChannels.Values.ToArray())
            channel.Dispose();
        try
        {
            socket?.Close();
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
        socket = null;
    }

    private Socket CreateSocket()
    {
        var created = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        created.Bind(bindEndPoint);
        return created;
    }

    private Socket CreateSocket(IPEndPoint previous)
    {
        var created = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            created.Bind(previous);
            return created;
        }
        catch (SocketException e)
        {
            created.Dispose();
            Log.Warning($"Rebinding the KCP socket to [{previous}] failed: {e.SocketErrorCode}");
            return CreateSocket();
        }
    }

    // The port the peers know, or null when the socket is gone or cannot tell.
    private IPEndPoint? LastLocalEndPoint()
    {
        try
        {
            return socket?.LocalEndPoint as IPEndPoint;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Log.Warning($"Reading the KCP socket's port failed: {e.Message}");
            return null;
        }
    }

    private void Recv()
    {
        while (socket is { Available: > 0 } receiving)
        {
            int count;
            try
            {
                count = receiving.ReceiveFrom(cache, SocketFlags.None, receivedAddress);
            }
            catch (SocketException e)
            {
                Log.Warning($"Udp recv failed: {e.SocketErrorCode}");
                if (e.SocketErrorCode == SocketError.ConnectionReset)
                {
                    foreach (var channel in localConnChannels.Values.ToArray())
                        channel.Dispose();
                }
                return;
            }
            catch (Exception e)
            {
                Log.Error(e);
                continue;
            }
            if (count == 0)
                continue;
            var remote = Sender();
            if (Log.IsDebugEnabled)
                Log.Debug($"Udp recv data[{count}] from[{remote}]");
            Dispatch(count, remote);
        }
    }

    private void Dispatch(int count, IPEndPoint remote)
    {
        switch (cache[0])
        {
            case KcpProtocolType.SYN when count == 5:
                OnSyn(remote);
                break;
            case KcpProtocolType.ACK when count == 13:
                OnAck(remote);
                break;
            case KcpProtocolType.FIN when count == 9:
                OnFin(remote);
                break;
            case KcpProtocolType.MSG when count >= 9:
                OnMsg(count, remote);
                break;
        }
    }

    private void OnSyn(IPEndPoint remote)
    {
        var key = remote.ToString();
        var remoteChannelId = ReadUInt32(1);
        if (waitConnectChannels.TryGetValue(key, out var waiting))
        {
            if (Log.IsDebugEnabled)
                Log.Debug($"Found same channel from[{remote}] in waitConnectChannels");
            // The same conversation asking again lost our ACK: answer it again, within the channel's ACK limit.
            if (waiting.RemoteChannelId == remoteChannelId)
            {
                waiting.Accept();
                return;
            }
            // A new connect from that address: its peer gave up on the waiting conversation, which never received
            // data. The address is not held for it: it ends (5) and the new conversation takes its place.
            if (Log.IsDebugEnabled)
                Log.Debug($"Channel[{waiting.Id}] waiting for [{remote}] gives way to its new connect[{remoteChannelId}]");
            waiting.End(ErrorCode.ERR_PeerDisconnect);
            // The report may have closed the service.
            if (socket == null)
                return;
        }
        var channel = new KChannel(++kcpIdSequence, remoteChannelId, socket ?? throw new ObjectDisposedException(nameof(KService)), remote, this);
        localConnChannels[channel.Id] = channel;
        waitConnectChannels[key] = channel;
        kcpId2ChannelId[(remote, channel.KcpId)] = channel.Id;
        OnAccept(channel);
    }

    private void OnAck(IPEndPoint remote)
    {
        var kcpId = ReadUInt32(1);
        var channelId = ReadUInt32(5);
        var remoteChannelId = ReadUInt32(9);
        if (GetChannel(channelId) is not KChannel channel)
        {
            Log.Error($"Cannot find channel[{channelId}] for ack");
            return;
        }
        if (!remote.Equals(channel.RemoteAddress))
        {
            if (Log.IsDebugEnabled)
                Log.Debug($"Ignore ACK from[{remote}] for channel[{channel.Id}]: its peer is [{channel.RemoteAddress}]");
            return;
        }
        kcpId2ChannelId[(channel.RemoteAddress!, kcpId)] = channelId;
        channel.HandleConnnect(kcpId, remoteChannelId);
    }

    private void OnFin(IPEndPoint remote)
    {
        var kcpId = ReadUInt32(1);
        var senderId = ReadUInt32(5);
        if (PeerConversation(remote, kcpId, "FIN") is { } channel && channel.RemoteChannelId == senderId)
            ErrorCallback?.Invoke(channel, ErrorCode.ERR_Success);
    }

    private void OnMsg(int count, IPEndPoint remote)
    {
        var senderId = ReadUInt32(1);
        var kcpId = ReadUInt32(5);
        if (Log.IsDebugEnabled)
            Log.Debug($"Recv MSG from remote[{senderId}]kcpId[{kcpId}]data[{count - 5}]");
        if (PeerConversation(remote, kcpId, "MSG") is not { } channel)
            return;
        if (waitConnectChannels.Count > 0)
            waitConnectChannels.Remove(channel.RemoteAddress!.ToString());
        if (channel.RemoteChannelId == senderId)
            channel.Input(cache, 5, count - 5);
    }

    private KChannel? PeerConversation(IPEndPoint remote, uint kcpId, string kind)
    {
        var channel = GetKChannel(remote, kcpId);
        if (channel == null && Log.IsDebugEnabled)
            Log.Debug($"Ignore {kind} from[{remote}] for kcpId[{kcpId}]: no conversation with that peer");
        return channel;
    }

    private IPEndPoint Sender()
    {
        if (!receivedAddress.Equals(ipEndPointAddress))
        {
            ipEndPoint = (IPEndPoint)ipEndPoint.Create(receivedAddress);
            receivedAddress.Buffer.Span[..receivedAddress.Size].CopyTo(ipEndPointAddress.Buffer.Span);
            ipEndPointAddress.Size = receivedAddress.Size;
        }
        return ipEndPoint;
    }

    private uint ReadUInt32(int offset) => BinaryPrimitives.ReadUInt32LittleEndian(cache.AsSpan(offset));
}
