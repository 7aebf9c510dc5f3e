/*
 * Checks that Host fails the requests still waiting on a connection when that connection is
 * removed, even if one of their callbacks throws. Requests go out to a loopback peer that reads
 * but does not answer them, and the engine is stepped before the results are checked.
 */
using Assets.Network;
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.net.client.host;

[Collection(EngineCollection.Name)]
public sealed class HostTests : IDisposable
{
    private readonly HeadlessHost _engine = new();
    private readonly LoopbackFramePeer _peer = new();

    public void Dispose()
    {
        _peer.Dispose();
        _engine.Dispose();
    }

    // Before, the first callback that threw left the other waiting requests unanswered for ever.
    [Fact]
    public void A_request_callback_that_throws_is_logged_and_the_other_waiting_requests_still_fail()
    {
        using var log = new LogCapture();
        var host = new Host(8192, 8192, 10000);
        var (client, server) = _peer.Connect();
        using var _ = server;
        var connection = host.NewConnection(client);
        var failed = new List<(int Id, int Code)>();
        host.Send(connection, new Request(1, 9, [1]), null, (_, _) => throw new InvalidOperationException("the callback failed"));
        host.Send(connection, new Request(2, 9, [2]), null, (code, _) => failed.Add((2, code)));
        // Reading both requests at the peer proves they were sent, so the code 4 below comes from
        // waiting for an answer and not from a failed send.
        Assert.Equal([1, 2], [server.ReadRequest()!.MessageId, server.ReadRequest()!.MessageId]);

        host.RemoveConnection(connection.ConnectionId);
        _engine.Step();

        Assert.Equal([(2, Constants.ErrorCode_04)], failed);
        Assert.Contains(log.Entries, e => e.Message.Contains("the callback failed", StringComparison.Ordinal));
        connection.BeginDisconnect(null);
    }
}
