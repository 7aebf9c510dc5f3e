/*
 * Checks the two loader routines for mini-game platforms: one reads a pack through the platform's
 * file system, the other requests it from an address. The constructor gives the loader an
 * in-memory platform before any load, and LoadFile runs the file routine to its end for the pack
 * named ui. A pack that loads enters the same cache as other packs, and a failed one leaves a log
 * message and no cache entry.
 */
using Framework.Tests.support;

namespace Framework.Tests.resources.loader;

[Collection(EngineCollection.Name)]
public sealed class MiniGamePackLoadTests : ResourceTestBase
{
    private readonly InMemoryMiniGamePlatform _platform = new();

    public MiniGamePackLoadTests()
    {
        Loader.MiniGameFileSystem = _platform;
    }

    /// <summary>
    /// The routine advances frame by frame, so the host pumps it until it is done and passes on its
    /// result.
    /// </summary>
    private bool LoadFile(string path, string hash) => Host.PumpUntilDone(Loader.WxLoadAssetBundle2("", "ui", hash, path));

    [Fact]
    public void Pack_read_through_the_platform_file_system_is_entered_into_the_cache()
    {
        var hash = Package.HashOf("ui");
        _platform.WriteBytes("wx/ui", File.ReadAllBytes(Path.Combine(Application.packagePath, "ui")));

        Assert.True(LoadFile("wx/ui", hash));

        Assert.True(Loader.IsAssetBundleLoaded("", "ui", hash));
        Assert.Equal("Title", Loader.LoadRes<TextAsset>(PackageFixture.TitlePath)!.text);
    }

    [Fact]
    public void A_newer_copy_replaces_the_cached_pack_of_that_name()
    {
        _platform.WriteBytes("wx/ui", File.ReadAllBytes(Path.Combine(Application.packagePath, "ui")));
        Assert.True(LoadFile("wx/ui", Package.HashOf("ui")));
        var newer = Package.BuildPersistent("ui", (PackageFixture.TitlePath, "Newer title"));
        // Stored under a second path, so the replacement is matched by pack name and hash and not
        // by file path.
        _platform.WriteBytes("wx/ui-newer", File.ReadAllBytes(Path.Combine(Application.persistentDataPath, "ui")));

        Assert.True(LoadFile("wx/ui-newer", newer));

        Assert.True(Loader.IsAssetBundleLoaded("", "ui", newer));
        Assert.Equal("Newer title", Loader.GetAssetBundle("ui")!.LoadAsset<TextAsset>(PackageFixture.TitlePath)!.text);
    }

    [Fact]
    public void Empty_file_fails_and_a_file_that_does_not_load_is_deleted()
    {
        var damaged = Folder.File("damaged");
        // The same three bytes go to the disk and to the in-memory platform under one path: the
        // loader reads them from the platform, and the deletion is checked on the disk.
        File.WriteAllBytes(damaged, [1, 2, 3]);
        _platform.WriteBytes(damaged, [1, 2, 3]);
        _platform.WriteBytes("wx/empty", []);
        using var log = new LogCapture();

        // An empty file is recognised by its length and gets its own message, while the damaged
        // one fails with an exception while loading.
        Assert.False(LoadFile("wx/empty", Package.HashOf("ui")));
        Assert.False(LoadFile(damaged, Package.HashOf("ui")));

        Assert.False(File.Exists(damaged));
        Assert.Null(Loader.GetAssetBundle("ui"));
        Assert.Equal("[Default][Extract AssetBundle[ui] from [wx/empty] failed due to empty file]", log.Entries[0].Message);
        Assert.StartsWith($"[Default][Extract AssetBundle[ui] from [{damaged}] failed due to Exception[", log.Entries[1].Message);
    }

    [Fact]
    public void Pack_request_that_fails_is_logged_with_its_error()
    {
        // Port 0 lets the system pick a free port. The listener is stopped before the request, so
        // nothing answers there and the connection fails quickly.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var url = $"http://127.0.0.1:{port}/ui";
        using var log = new LogCapture();

        Assert.False(Host.PumpUntilDone(Loader.WxLoadAssetBundle1("", "ui", Package.HashOf("ui"), url)));

        Assert.StartsWith($"[Default][Extract AssetBundle[ui] from [{url}] failed due to Error[", Assert.Single(log.Errors));
    }
}
