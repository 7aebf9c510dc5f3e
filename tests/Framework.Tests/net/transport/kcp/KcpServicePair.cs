using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Assets.Transport;
using Assets.Transport.Kcp;
using Framework.Tests.support;

namespace Framework.Tests.net.transport.kcp;

/// <summary>
/// A client <see cref="KService"/> and a server-form one on 127.0.0.1 with a <see cref="LossyUdpRelay"/> between them.
/// A frame steps the host 20 ms (the KCP clock follows its wall clock), updates the client, pumps the relay, updates
/// the server and pumps again. Callbacks write to <see cref="Events"/>; frames read are kept whole per side. Like the
/// session manager, the server disposes a channel its peer's FIN ended.
/// </summary>
internal sealed class KcpServicePair : IDisposable
{
    public KcpServicePair(int seed = 1, double loss = 0, double duplicate = 0, double reorder = 0)
    {
        Host = new HeadlessHost();
        Log = new LogCapture();
        Server = new KService(new IPEndPoint(IPAddress.Loopback, 0));
        Relay = new LossyUdpRelay(Server.LocalEndPoint!, seed, loss, duplicate, reorder);
        Client = new KService();
        Bind(Client, "client", ClientReads);
        Bind(Server, "server", ServerReads);
        Server.BindAcceptCallback(channel =>
        {
            Accepted.Add((KChannel)channel);
            Events.Add($"server accept {((KChannel)channel).KcpId}");
            OnAccept?.Invoke((KChannel)channel);
        });
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public KService Server { get; }

    public KService Client { get; }

    public LossyUdpRelay Relay { get; }

    public List<string> Events { get; } = new();

    public List<KChannel> Accepted { get; } = new();

    public List<byte[]> ClientReads { get; } = new();

    public List<byte[]> ServerReads { get; } = new();

    public Action<KChannel>? OnAccept { get; set; }

    /// <summary>Runs at the end of every frame, for services beyond the pair.</summary>
    public Action? EachFrame { get; set; }

    /// <summary>The server as a stray sender sees it (the service listens on 127.0.0.1).</summary>
    public IPEndPoint ServerAddress => Server.LocalEndPoint!;

    public IPEndPoint ClientAddress => new(IPAddress.Loopback, Client.LocalEndPoint!.Port);

    /// <summary>A client channel to the server through the relay, started (its SYN is sent).</summary>
    public KChannel Connect()
    {
        var channel = (KChannel)Client.ConnectChannel(Relay.Address);
        channel.Start();
        return channel;
    }

    public void Frame()
    {
        Host.Step(0.02);
        Client.Update();
        Relay.Pump();
        Server.Update();
        Relay.Pump();
        EachFrame?.Invoke();
    }

    public bool RunUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Datagrams both services have received so far (their debug lines).</summary>
    public int Received => Log.Messages.Count(m => m.StartsWith("[Default][Udp recv data[", StringComparison.Ordinal));

    /// <summary>Runs frames until the services received <paramref name="more"/> datagrams beyond <paramref name="since"/>, then one more frame.</summary>
    public void RunUntilReceived(int since, int more)
    {
        Assert.True(RunUntil(() => Received >= since + more), $"only {Received - since} of {more} datagrams arrived");
        Frame();
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
            Frame();
    }

    /// <summary>A transport-style frame: a 32-bit length, then that many seeded bytes.</summary>
    public static byte[] FrameOf(int total, int seed)
    {
        var frame = new byte[total];
        new Random(seed).NextBytes(frame.AsSpan(4));
        BinaryPrimitives.WriteInt32LittleEndian(frame, total - 4);
        return frame;
    }

    /// <summary>Sends raw bytes to a service from a socket of its own (another port than the relay's).</summary>
    public static void SendStray(IPEndPoint to, byte[] datagram, Socket? from = null)
    {
        using var own = from == null ? new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) : null;
        (from ?? own!).SendTo(datagram, to);
    }

    private void Bind(KService service, string side, List<byte[]> reads)
    {
        service.BindConnectedCallback((channel, success) => Events.Add($"{side} connected {channel.Id} {success}"));
        service.BindErrorCallback((channel, error) =>
        {
            Events.Add($"{side} error {channel.Id} {error}");
            if (side == "server" && error == ErrorCode.ERR_Success)
                channel.Dispose();
        });
        // The buffer is pooled and may be longer than the frame: keep the frame its length prefix names.
        service.BindReadCallback((channel, bytes) => reads.Add(bytes[..(4 + BinaryPrimitives.ReadInt32LittleEndian(bytes))]));
    }

    public void Dispose()
    {
        Client.Dispose();
        Server.Dispose();
        Relay.Dispose();
        Log.Dispose();
        Host.Dispose();
    }
}
