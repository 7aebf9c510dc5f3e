using Assets.Network;
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.net.client.session;

/// <summary>A headless host, a scripted peer and the older stack's manager, closed down inside each test.</summary>
public sealed class SessionFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly int _sessionTimeout = SessionManager.SessionTimeout;
    private readonly List<long> _connected = new();

    /// <param name="sessionTimeout">The manager's request time-out in ms, put back afterwards.</param>
    public SessionFixture(int sessionTimeout = 8000)
    {
        SessionManager.SessionTimeout = sessionTimeout;
        Host = new HeadlessHost(Start);
        Logs = new LogCapture();
        Peer = new LoopbackSessionPeer();
        Manager = SessionManager.Instance;
    }

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; }

    public LoopbackSessionPeer Peer { get; }

    public SessionManager Manager { get; }

    public Session Connect()
    {
        Assert.True(Manager.TryConnect("127.0.0.1", Peer.Port, out var session));
        _connected.Add(session.Connection!.ConnectionId);
        return session;
    }

    /// <summary>Pumps frames while socket work runs; fails the test when the condition never holds.</summary>
    public void Until(Func<bool> condition, string what, double frameSeconds = HeadlessHost.DefaultFrameSeconds) =>
        Assert.True(Host.PumpUntil(condition, frameSeconds: frameSeconds, settle: false), $"Waited in vain for {what}.");

    public void Dispose()
    {
        // Every connection closes inside its test: a late teardown would reach the next test's manager.
        Manager.Close();
        // Closed at the peer, and each session's disconnect delivered on the main thread (which forgets it).
        Host.PumpUntil(() => Peer.Closed >= Peer.Accepted && _connected.TrueForAll(id => !Manager.TryGetSession(id, out _)),
            maxFrames: 200, settle: false);
        Host.PumpUntil(() => false, maxFrames: 3, settle: false);
        Peer.Dispose();
        Logs.Dispose();
        Host.Dispose();
        SessionManager.SessionTimeout = _sessionTimeout;
    }
}
