using NetworkSession = Assets.Network.Session;
using NetworkSessionManager = Assets.Network.SessionManager;

namespace Framework.Benchmarks;

/// <summary>
/// The older TCP client stack's round trips (bodies as given, never compressed), one session per server address as
/// the stack keeps them. The sockets' buffers are raised from the stack's 8 KB to 256 KB: on loopback an 8 KB
/// receive buffer keeps the window below one segment, and pipelined 4 KB answers then wait on delayed
/// acknowledgements (tens of ms each), a kernel effect that would hide the stack's own cost.
/// </summary>
public class NetworkRoundTripBenchmarks : RoundTripBenchmarks
{
    private int _socketBufferSize;

    private protected override bool OlderStack => true;

    private protected override RoundTripDriver[] Connect(HeadlessHost host, EchoFramePeer peer, byte[] body)
    {
        _socketBufferSize = NetworkSessionManager.SocketBufferSize;
        NetworkSessionManager.SocketBufferSize = 256 * 1024;
        var manager = NetworkSessionManager.Instance;
        host.Step();
        var drivers = new RoundTripDriver[RoundTripLoad.Connections];
        for (var i = 0; i < drivers.Length; i++)
        {
            if (!manager.TryConnect("127.0.0.1", peer.Ports[i], out var session))
                throw new InvalidOperationException($"Session {i} did not connect.");
            drivers[i] = new Driver(session, body);
        }
        return drivers;
    }

    private protected override void Disconnect()
    {
        NetworkSessionManager.Instance.Close();
        NetworkSessionManager.SocketBufferSize = _socketBufferSize;
    }

    private sealed class Driver : RoundTripDriver
    {
        private readonly NetworkSession _session;
        private readonly NetworkSession.OnSendResponse _answered;
        private readonly NetworkSession.OnSendFailed _failed;

        public Driver(NetworkSession session, byte[] body) : base(body)
        {
            _session = session;
            _answered = OnAnswered;
            _failed = OnFailed;
        }

        protected override void Send() => _session.Request(RoundTripLoad.CommandId, Body, 0, _answered, _failed);
    }
}
