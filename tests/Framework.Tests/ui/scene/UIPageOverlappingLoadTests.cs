/*
 * Checks that two overlapping requests for one page end in a single instance when its template
 * arrives late. The constructor builds two packs, loads "boot" with the page collection, and moves
 * "slow" with the page template behind a local HTTP server that holds back the body. The test
 * starts both shows, waits for the download request, releases the body and then inspects the
 * scene.
 */
using Framework.Tests.support;
using GameTools;
using TestSupport;

namespace Framework.Tests.ui.scene;

/// <summary>A page whose template lives in an on-demand pack that arrives only when the test lets it.</summary>
[Collection(EngineCollection.Name)]
public sealed class UIPageOverlappingLoadTests : UISceneTestBase
{
    private const string SlowPage = "Assets/Game/slow/pages/Slow.prefab";

    private readonly TempFolder _sources = new();
    private readonly LoopbackHttpServer _server = new();

    /// <summary>
    /// The order matters: the packs are built before their hashes can be read, and "boot" is loaded
    /// before "slow" is registered for download.
    /// </summary>
    public UIPageOverlappingLoadTests()
    {
        Write("package.json", """{ "version": "1.0.0.0", "locationPack": "boot" }""");
        Write("boot/Assets/Game/boot/pages.asset",
            $$"""{ "type": "UIPageDynamicCollection", "_uiPages": [ { "_guid": "{{LocationCaches.GuidOf(SlowPage)}}" } ] }""");
        Write("slow/" + SlowPage, Page("Slow"));
        var report = PackageBuilder.Build(_sources.Path, Application.packagePath, Path.Combine(Application.packagePath, "Resources"));
        string HashOf(string pack) => report.Packs.Single(p => p.Manifest.Name == pack).Manifest.Hash.ToString();
        Assert.True(Host.PumpUntilDone(GameResLoader.INSTANCE.LoadAssetBundleAsync("", "boot", HashOf("boot"), [], true)));

        // Only a download brings "slow", and its body waits for the test.
        var file = Path.Combine(Application.packagePath, "slow");
        _server.Chunked("/slow", File.ReadAllBytes(file), pieces: 1);
        // The bytes were handed to the server just before. With the file gone, the pack cannot be
        // read from the package folder.
        File.Delete(file);
        var manifest = Path.GetFileName(Application.packagePath);
        AssetBundleLocationCache.Instance.AddAssetBundleLocation(manifest, "slow", HashOf("slow"), isAsync: true);
        GameAsyncLoader.INSTANCE.Init([new GameAsyncResInfo { bundleName = "slow", manifestName = manifest, hash = HashOf("slow"), urls = [_server.Url("/slow")] }]);
    }

    private void Write(string path, string text)
    {
        var full = _sources.File(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void Two_shows_while_the_template_loads_share_one_instance_and_hide_reaches_it()
    {
        // The inactive holder delays the scene's creation until its page collection is set;
        // activating it earlier would create the scene without one.
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        var scene = Objects.Instantiate(ObjectTemplate.Parse("""{ "name": "UIRoot", "components": [ { "type": "UIScene" } ] }""", "UIRoot.prefab"), holder.Transform)
            .GetComponent<UIScene>()!;
        scene.dynamicLoadPages = GameResLoader.INSTANCE.LoadRes<UIPageDynamicCollection>("Assets/Game/boot/pages.asset");
        holder.SetActive(true);
        Host.Step();

        // Both calls are made before any body is sent, so the second one meets a load that is
        // still running.
        var first = Host.OnEngine(() => scene.ShowPageAsync("Slow", UIPageShowType.Single));
        var second = Host.OnEngine(() => scene.ShowPageAsync("Slow", UIPageShowType.Single));
        // Exactly one request for two shows proves that the download is shared, and neither task
        // may finish before the body is released.
        Assert.True(Host.PumpUntil(() => _server.RequestCount("/slow") == 1, settle: false));
        Assert.False(first.IsCompleted || second.IsCompleted);
        _server.SendChunk("/slow");
        _server.SendChunk("/slow");
        Host.PumpUntilDone(first, 1000);
        Host.PumpUntilDone(second, 1000);

        // Inactive children are included so that a hidden second copy would be found too.
        var shown = scene.SceneObject.GetComponentsInChildren<UIPage>(includeInactive: true).Where(p => p.SceneObject.Name == "Slow").ToList();
        var page = Assert.Single(shown);
        Assert.True(page.isActive);
        Assert.Equal("Slow", scene.GetCurPageUrl(0));

        // Hiding by name must reach the one visible instance; a stray duplicate would leave this
        // page active.
        Assert.True(scene.HidePage("Slow", true));
        Assert.False(page.isActive);
        Assert.Null(scene.GetCurPageUrl(0));
    }

    /// <summary>
    /// The server and the source folder are released only after the base teardown has run.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _server.Dispose();
        _sources.Dispose();
    }
}
