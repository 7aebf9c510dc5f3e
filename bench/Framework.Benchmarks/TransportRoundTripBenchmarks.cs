/*
 * Supplies the TCP sessions that the base class drives in its round-trip benchmarks. Connect opens
 * them, wraps each in a Driver and pumps the host until all have reported back. Driver.Send then
 * issues one request, whose answer or failure goes to handlers inherited from the base driver.
 */
using Assets.Transport;

namespace Framework.Benchmarks;

/// <summary>The transport layer's round trips over TCP (bodies over 1024 bytes gzipped, in the floor too).</summary>
public class TransportRoundTripBenchmarks : RoundTripBenchmarks
{
    private protected override bool OlderStack => false;

    private protected override RoundTripDriver[] Connect(HeadlessHost host, EchoFramePeer peer, byte[] body)
    {
        var manager = SessionManager.INSTANCE;
        host.Step();
        var connected = 0;
        var drivers = new RoundTripDriver[RoundTripLoad.Connections];
        for (var i = 0; i < drivers.Length; i++)
            drivers[i] = new Driver(manager.ConnectAsync(SessionManager.TransportType.Tcp, peer.Address, (_, _) => connected++, null), body);
        // Each connect callback adds one, and the drivers are returned only when the count equals
        // their number, so none is handed out before the connections are reported.
        RoundTripLoad.PumpUntil(host, () => connected == drivers.Length);
        return drivers;
    }

    private protected override void Disconnect()
    {
    }

    private sealed class Driver : RoundTripDriver
    {
        private readonly Session _session;
        /// <summary>
        /// Kept in fields because turning a method into a delegate at each send would allocate and
        /// count against the measured request.
        /// </summary>
        private readonly OnResponseSuccess _answered;
        private readonly OnResponseError _failed;

        public Driver(Session session, byte[] body) : base(body)
        {
            _session = session;
            _answered = OnAnswered;
            _failed = OnFailed;
        }

        protected override void Send() => _session.Request(RoundTripLoad.CommandId, Body, _answered, _failed, -1);
    }
}
