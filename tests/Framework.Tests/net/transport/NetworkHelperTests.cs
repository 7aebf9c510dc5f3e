/*
 * Checks how NetworkHelper turns "host:port" text into an end point. Host names are looked up
 * through HostNameResolution.Current, which the constructor points at a fixed table, so results do
 * not depend on real DNS. A bad port throws, while an unknown name gives null and a log entry.
 */
using System.Net;
using Assets.Transport;
using Framework.Tests.support;

namespace Framework.Tests.net.transport;

[Collection(EngineCollection.Name)]
public sealed class NetworkHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Field initializers run before this body, so the host already exists when the resolver is
    /// set.
    /// </summary>
    public NetworkHelperTests() => HostNameResolution.Current = new TableResolver();

    public void Dispose() => _host.Dispose();

    /// <summary>Knows "localhost" and "game.test"; every other name fails as DNS would.</summary>
    private sealed class TableResolver : IHostNameResolver
    {
        public IPAddress[] GetHostAddresses(string hostName) => hostName switch
        {
            "localhost" => [IPAddress.Loopback, IPAddress.IPv6Loopback],
            "game.test" => [IPAddress.Parse("10.1.2.3")],
            _ => throw new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.HostNotFound),
        };
    }

    [Theory]
    [InlineData("127.0.0.1:9000", "127.0.0.1", 9000)]
    [InlineData("::1:8080", "::1", 8080)]
    [InlineData("localhost:80", "127.0.0.1", 80)]
    [InlineData("game.test:7001", "10.1.2.3", 7001)]
    public void Parses_host_and_port_split_at_the_last_colon(string address, string expectedHost, int expectedPort) =>
        Assert.Equal(new IPEndPoint(IPAddress.Parse(expectedHost), expectedPort), NetworkHelper.ToIPEndPoint(address));

    /// <summary>
    /// The port is not numeric, empty, or absent together with its colon; all three count as format
    /// errors rather than as unresolved names.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:90x0")]
    [InlineData("127.0.0.1:")]
    [InlineData("127.0.0.1")]
    public void Malformed_port_raises_a_format_error(string address) =>
        Assert.Throws<FormatException>(() => NetworkHelper.ToIPEndPoint(address));

    [Fact]
    public void Name_that_cannot_be_resolved_gives_no_end_point()
    {
        using var log = new LogCapture();

        // The resolver's SocketException does not reach the caller. Both overloads turn it into
        // null, and the log names the host.
        Assert.Null(NetworkHelper.ToIPEndPoint("nowhere.test:80"));
        Assert.Null(NetworkHelper.ToIPEndPoint("nowhere.test", 80));
        Assert.Contains(log.Messages, m => m.Contains("nowhere.test"));
    }
}
