/*
 * Loads a skeleton with no package set up, so no asset location cache exists, and checks that both
 * forms answer false once and log the cause instead of letting the exception out.
 */
using Framework.Tests.support;

namespace Framework.Tests.animation.skeleton;

[Collection(EngineCollection.Name)]
public sealed class SpineWithoutPacksTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_load_before_any_location_cache_is_logged_and_answered_false(bool world, bool async)
    {
        var spine = SpineObjects.Add(world);
        using var log = new LogCapture();

        Assert.Equal([false], SpineObjects.Load(_host, spine, "skeleton/hero/hero", async));
        // Searches all entries by type, since the failure is logged as an exception.
        Assert.Contains(log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("AssetLocationCache should be loaded first"));
    }
}
