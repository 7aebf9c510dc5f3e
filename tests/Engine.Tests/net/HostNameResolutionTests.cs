/*
 * Checks that a resolver set on HostNameResolution answers lookups until Engine.Reset restores the
 * DNS one, and that null is refused.
 */
using System.Net;
using GameEngine.Tests.support;

namespace GameEngine.Tests.net;

/// <summary>
/// The current resolver is static state, so these tests must not overlap with others that use the
/// engine.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HostNameResolutionTests
{
    private sealed class FixedResolver : IHostNameResolver
    {
        public IPAddress[] GetHostAddresses(string hostName) => [IPAddress.Parse("10.0.0.7")];
    }

    [Fact]
    public void A_set_resolver_answers_until_a_reset_puts_dns_back()
    {
        using var host = new HeadlessHost();
        HostNameResolution.Current = new FixedResolver();

        Assert.Equal([IPAddress.Parse("10.0.0.7")], HostNameResolution.GetHostAddresses("game.test"));

        // Reset must restore the shared default instance, or the fixed answer would leak into
        // later tests.
        Engine.Reset();
        Assert.Same(DnsHostNameResolver.Instance, HostNameResolution.Current);
        // "localhost" resolves from the machine's own tables; nothing leaves it.
        Assert.Contains(HostNameResolution.GetHostAddresses("localhost"), IPAddress.IsLoopback);
    }

    [Fact]
    public void Setting_no_resolver_is_refused() =>
        Assert.Throws<ArgumentNullException>(() => HostNameResolution.Current = null!);
}
