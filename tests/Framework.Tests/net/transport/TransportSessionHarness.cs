using System.Text;
using Assets.Transport;
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.net.transport;

/// <summary>
/// A headless host with the session manager and a loopback transport peer that answers by the test's rule. Every
/// callback writes one line to <see cref="Events"/> (main thread). Frames may be long: the frame-time cap is lifted.
/// Socket events are not settled work, so pumps give them real time between frames.
/// </summary>
internal sealed class TransportSessionHarness : IDisposable
{
    public TransportSessionHarness()
    {
        Host = new HeadlessHost();
        Time.maximumDeltaTime = 1000f;
        Log = new LogCapture();
        Peer = new LoopbackTransportPeer((request, connection) =>
        {
            if (Answer?.Invoke(request) is { } reply)
                connection.Send(reply);
        });
    }

    public HeadlessHost Host { get; }

    public LoopbackTransportPeer Peer { get; }

    public LogCapture Log { get; }

    public List<string> Events { get; } = new();

    /// <summary>The peer's reply to a request (read on its reader thread); null stays silent.</summary>
    public Func<TransportRequest, byte[]?>? Answer { get; set; }

    public SessionManager Manager => SessionManager.INSTANCE;

    public OnResponseSuccess Ok => (id, data, time) => Events.Add($"ok {id} {Encoding.UTF8.GetString(data)}");

    public OnResponseError Failed => (id, code, time) => Events.Add($"error {id} {code}");

    public static byte[] Reply(TransportRequest request, string body, int errorCode = 0) =>
        LoopbackTransportPeer.ResponseFrame(request.MessageId, request.MessageType == 0 ? 1 : 3, errorCode, request.CommandId, Encoding.UTF8.GetBytes(body));

    public bool Pump(Func<bool> condition, int maxFrames = HostPump.DefaultMaxFrames) =>
        Host.PumpUntil(condition, maxFrames, settle: false);

    /// <summary>Connects a TCP session through the manager, with its disconnect callback recording.</summary>
    public (Session Session, LoopbackTransportConnection Connection) ConnectTcp()
    {
        var session = Manager.ConnectAsync(SessionManager.TransportType.Tcp, Peer.Address,
            (connected, time) => Events.Add($"connected {connected.Id}"), error => Events.Add($"connect failed {error}"));
        Bind(session);
        Assert.True(Pump(() => Events.Contains($"connected {session.Id}")));
        return (session, Peer.Accept());
    }

    public void Bind(Session session)
    {
        session.BindDisconnectedCallback(code => Events.Add($"disconnected {code}"));
        session.BindBroadcastCallback((command, data) => Events.Add($"broadcast {command} {Encoding.UTF8.GetString(data)}"));
    }

    public static byte[] Body(string text) => Encoding.UTF8.GetBytes(text);

    public void Dispose()
    {
        Peer.Dispose();
        Log.Dispose();
        Host.Dispose();
    }
}
