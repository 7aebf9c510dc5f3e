/*
 * Boots the whole game in a headless host, from scene "PreMain" to the running loader module, and
 * judges the outcome by log messages, cached packs, stored values and pages. A test starts a host,
 * lays out a BootPackage, opens a LogCapture, and calls Boot, which pumps frames until an expected
 * message appears. The usings dispose in reverse order, so the host goes last. The temporary root
 * belongs to the test instance, so a second host in the same test finds what the first one stored;
 * the tests of later starts rest on that.
 */
using System.Globalization;
using Framework.Tests.support;

namespace Framework.Tests.core.boot;

[Collection(EngineCollection.Name)]
public sealed class BootSequenceTests : IDisposable
{
    private const string Started = "HotfixLoader started.";
    private const string NotLoaded = "loader dll未加载";

    /// <summary>
    /// xUnit creates a new instance for each test, so each gets an empty folder and begins as a
    /// first start.
    /// </summary>
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// Gives the host this test's folder as its root. Calling it again after disposing the first
    /// host acts as a restart of the same installation.
    /// </summary>
    private HeadlessHost StartHost()
    {
        var host = new HeadlessHost(root: _root.Path);
        TypeRegistry.RegisterAssembly(typeof(GameMain).Assembly);
        return host;
    }

    // Packs are read and verified on the pool while the pump settles, so the boot needs only a few frames.
    private const int MaxFrames = 600;

    private static void Boot(HeadlessHost host, LogCapture log, string until = Started)
    {
        SceneManager.LoadScene("PreMain");
        // Waits for a log text and not for success, so tests of failing boots pass the error they
        // expect as the until text. If the frames run out, the whole log goes into the failure
        // message.
        Assert.True(host.PumpUntil(() => log.Messages.Any(m => m.Contains(until)), MaxFrames), "The boot did not reach: " + until + "\n" + string.Join("\n", log.Messages));
    }

    private static int Count(LogCapture log, string text) => log.Messages.Count(m => m.Contains(text));

    /// <summary>
    /// Tells whether a pack is still held in the loader's cache; a boot pack may have been loaded
    /// and released again, so false does not mean it was never read.
    /// </summary>
    private static bool IsCached(string pack) => GameResLoader.INSTANCE.resCache.GetAssetBundle(pack) is not null;

    [Fact]
    public void First_start_of_a_new_package_loads_the_package_packs_saves_the_version_and_hands_over()
    {
        using var host = StartHost();
        using var package = new BootPackage(version: "1.2.0.0");
        using var log = new LogCapture();

        Boot(host, log);

        Assert.Equal("Main", SceneManager.GetActiveScene().Name);
        Assert.Equal(GameBundleSetting.ToIntegerVersion("1.2.0.0").ToString(CultureInfo.InvariantCulture), GameLocalStorage.INSTANCE.GetValue("BundleVersion"));
        foreach (var pack in new[] { "example", "dlls_main", "dlls_aot" })
            Assert.Equal(package.HashOf(pack), GameResLoader.GetLastBundleHash(pack));
        Assert.Equal("HotfixLoader", GameEnv.INSTANCE.LoaderAssembly?.GetName().Name);
        Assert.Contains("Framework", ScriptRuntime.LoadedMetadata);
        Assert.True(IsCached("example"));
        // The two dll packs are let go once their modules and metadata are loaded, while "example"
        // stays cached.
        Assert.False(IsCached("dlls_main"));
        Assert.False(IsCached("dlls_aot"));
        Assert.Contains(log.Messages, m => m.Contains("Load loader dlls successful."));
        Assert.Contains(log.Messages, m => m.Contains("Load metadata for aot assembly[" + BootPackage.AotPath + "]. ret:[OK]"));
        Assert.Contains(log.Messages, m => m.Contains("Load all aot dlls successful."));
        Assert.Empty(log.Errors);
        Assert.Equal(1f, PreMain.Instance!.toProgress, 4);

        // The loader opens its page through the UI scene of "Main", then releases the start-up screen.
        Assert.True(host.PumpUntil(() => !PreMain.Instance.IsAlive(), MaxFrames));
        Assert.Equal("LoaderPage", UISceneManager.Current?.topPageUrl);
        Assert.True(UISceneManager.Current!.GetPage("LoaderPage")!.SceneObject.ActiveInHierarchy);
        Assert.Equal(UIAssemblyLoadMode.Custom, UIAssemblyCache.LoadMode);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Escape_takes_the_loader_pages_back_as_a_phone_back_key_and_does_nothing_on_the_first_page()
    {
        using var host = StartHost();
        using var package = new BootPackage();
        using var log = new LogCapture();
        Boot(host, log);
        // Wait for the start-up screen to go: the loader opens its page before releasing it, so
        // the page is up after this.
        Assert.True(host.PumpUntil(() => !PreMain.Instance.IsAlive(), MaxFrames));
        var scene = UISceneManager.Current!;

        // Escape on the first page must neither close nor hide it. The same is checked again at
        // the end, after a page was opened and closed.
        TapEscape(host);
        Assert.Equal("LoaderPage", scene.topPageUrl);
        Assert.True(scene.GetPage("LoaderPage")!.SceneObject.ActiveInHierarchy);

        // The page's own button, pressed where the window shows it (its centre, 200 px above the bottom edge).
        Input.FeedMousePosition(new System.Numerics.Vector2(640, 200));
        Input.FeedMouseButton(0, true);
        // A frame between press and release lets the UI see the button down; the release is
        // handled in the frames pumped next.
        host.Step();
        Input.FeedMouseButton(0, false);
        Assert.True(host.PumpUntil(() => scene.topPageUrl == "DetailsPage", MaxFrames));

        TapEscape(host);
        Assert.True(host.PumpUntil(() => scene.topPageUrl == "LoaderPage", MaxFrames));
        Assert.True(scene.GetPage("LoaderPage")!.SceneObject.ActiveInHierarchy);
        // Going back must also hide the closed page, not just change which one is named as the
        // top.
        Assert.False(scene.GetPage("DetailsPage")!.SceneObject.ActiveInHierarchy);
        TapEscape(host);
        Assert.Equal("LoaderPage", scene.topPageUrl);
        Assert.True(scene.GetPage("LoaderPage")!.SceneObject.ActiveInHierarchy);
        Assert.Empty(log.Errors);
    }

    private static void TapEscape(HeadlessHost host)
    {
        Input.FeedKey(KeyCode.Escape, true);
        host.Step();
        Input.FeedKey(KeyCode.Escape, false);
        // A few frames more than the release needs, so that a page change that should not happen
        // would show before the test checks.
        host.RunFrames(3);
    }

    [Fact]
    public void The_loader_reaches_its_pages_title_and_button_by_registry_id_alone()
    {
        using var host = StartHost();
        using var package = new BootPackage(version: "1.2.0.0");
        using var log = new LogCapture();
        Boot(host, log);
        Assert.True(host.PumpUntil(() => !PreMain.Instance.IsAlive(), MaxFrames));

        // The page template registers itself under the id its name has in the loader's name table.
        var page = UISceneManager.Current!.GetPage("LoaderPage")!;
        var title = page.Transform.Find("Title")!.SceneObject.GetComponent<GameEngine.UI.Text>()!;
        var pageId = ObjectCache.GetId("loader_page");
        Assert.NotEqual(0, pageId);
        // Finds the title through the page's id and its index 1, and compares it with the one
        // found by walking the transforms; both must be the very same component.
        Assert.Same(title, ObjectCacheInt.GetComponentByIndex(pageId, 1));
        Assert.Equal("Loader page 1.2.0.0", title.text);

        // Invokes the click handler directly, without mouse input or a frame. The title must
        // change at once, while the details page may take some frames to open.
        page.Transform.Find("btn_details")!.SceneObject.GetComponent<GameEngine.UI.Button>()!.onClick.Invoke();

        Assert.Equal("Loader page 1.2.0.0, details opened 1", title.text);
        Assert.True(host.PumpUntil(() => UISceneManager.Current.topPageUrl == "DetailsPage", MaxFrames));
        Assert.Contains(log.Messages, m => m.Contains("HotfixLoader: details opened 1 time(s)."));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_boot_takes_the_same_number_of_frames_on_every_run()
    {
        var first = BootFrames();
        var second = BootFrames();

        // Compares absolute frame counts, so this also needs a new host to begin counting from the
        // same number as the one before.
        Assert.Equal(first, second);
    }

    // Frames until the loader started, then until the start-up screen was released.
    private static (int Started, int Released) BootFrames()
    {
        // Uses a folder of its own instead of _root; with a shared one the second run would find
        // the stored version and take the path of a later start.
        using var root = new TempFolder();
        using var host = new HeadlessHost(root: root.Path);
        TypeRegistry.RegisterAssembly(typeof(GameMain).Assembly);
        using var package = new BootPackage();
        using var log = new LogCapture();
        Boot(host, log);
        var started = Time.frameCount;
        Assert.True(host.PumpUntil(() => !PreMain.Instance.IsAlive(), MaxFrames));
        return (started, Time.frameCount);
    }

    [Fact]
    public void Later_start_loads_the_stored_hashes_and_skips_a_pack_without_one_silently()
    {
        // The first start runs and is disposed completely before the second host begins; what it
        // leaves for the second is in _root.
        using (var first = StartHost())
        using (new BootPackage(version: "1.2.0.0"))
        using (var log = new LogCapture())
            Boot(first, log);

        using var host = StartHost();
        using var package = new BootPackage(version: "1.2.0.0");
        var downloaded = package.BuildPersistent("dlls_main", "Assets/Game/dlls/loader/notes.txt", "patched");
        // Storing the new pack's hash makes the loader expect the patched content from the
        // persistent folder, not the pack shipped in the package.
        GameResLoader.SetLastBundleHash("dlls_main", downloaded);
        // An empty hash means there is no pack to load, which must be skipped without a log line.
        GameResLoader.SetLastBundleHash("dlls_aot", "");
        using var later = new LogCapture();

        Boot(host, later);

        Assert.Contains(later.Messages, m => m.Contains("AssetBundle[dlls_main][" + downloaded + "] is loaded from file[" + Application.persistentDataPath + "/dlls_main]"));
        Assert.True(IsCached("example"));
        Assert.False(IsCached("dlls_aot"));
        Assert.DoesNotContain(later.Messages, m => m.Contains("AssetBundle dlls_aot") || m.Contains("AssetBundle[dlls_aot]"));
        // Without its metadata pack the module is still loaded and launched; only the metadata step fails.
        Assert.Equal(["[Default][Load hotfix dll failed. Exception[ArgumentNullException][Value cannot be null. (Parameter 'aotBundle')]]"], later.Errors);
        Assert.Empty(ScriptRuntime.LoadedMetadata);
        Assert.Equal(GameBundleSetting.ToIntegerVersion("1.2.0.0").ToString(CultureInfo.InvariantCulture), GameLocalStorage.INSTANCE.GetValue("BundleVersion"));
    }

    [Fact]
    public void Scene_Main_loaded_again_unloads_stray_scenes_and_calls_the_entry_again_without_loading_the_module()
    {
        using var host = StartHost();
        using var package = new BootPackage();
        using var log = new LogCapture();
        Boot(host, log);
        var module = GameEnv.INSTANCE.LoaderAssembly;
        // The first boot left the progress at 1. Without this call the check at the end could pass
        // on that old value.
        PreMain.UpdateProgress(1, 0);

        SceneManager.LoadScene("Extra", LoadSceneMode.Additive);
        // Additive, so that "Extra" is still loaded when "Main" starts and has to be removed by
        // the boot code itself.
        SceneManager.LoadScene("Main", LoadSceneMode.Additive);
        // Counts to two because the first boot's message is still in the log; a plain search for
        // the text would succeed at once.
        Assert.True(host.PumpUntil(() => Count(log, Started) == 2, MaxFrames));
        host.RunFrames(2);

        Assert.Null(SceneManager.GetSceneByName("Extra"));
        Assert.Same(module, GameEnv.INSTANCE.LoaderAssembly);
        // The second pass calls the entry again but must not load the module or its metadata
        // again, so both messages still occur once.
        Assert.Equal(1, Count(log, "Load loader dlls successful."));
        Assert.Equal(1, Count(log, "Load metadata for aot assembly["));
        Assert.True(IsCached("dlls_main"), "The boot packs are requested again");
        Assert.Equal(1f, PreMain.Instance!.toProgress, 4);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_missing_loader_module_is_logged_and_nothing_is_handed_over()
    {
        using var host = StartHost();
        using var package = new BootPackage(withLoader: false);
        using var log = new LogCapture();

        Boot(host, log, NotLoaded);

        Assert.Contains(log.Errors, m => m.Contains("Load hotfix dll failed. Exception[FileNotFoundException][") && m.Contains(BootPackage.LoaderPath));
        Assert.Null(GameEnv.INSTANCE.LoaderAssembly);
        Assert.Empty(ScriptRuntime.LoadedMetadata);
        // After a good boot this pack is released; here it stays cached, which shows that the
        // failure ended the sequence before the release.
        Assert.True(IsCached("dlls_main"), "The steps after the failure are skipped");
        Assert.Equal(0, Count(log, Started));
    }

    [Fact]
    public void A_module_without_the_entry_type_loads_but_is_not_launched()
    {
        using var host = StartHost();
        using var package = new BootPackage(loaderModule: BootPackage.ModuleWithoutEntry("HotfixLoader"));
        using var log = new LogCapture();

        Boot(host, log, "Cannot find Assets.HotfixLoader.Loader");

        Assert.Equal("HotfixLoader", GameEnv.INSTANCE.LoaderAssembly?.GetName().Name);
        Assert.Contains("Framework", ScriptRuntime.LoadedMetadata);
        // The list must match exactly: the missing entry type is the one error, and loading the
        // module and its metadata went well.
        Assert.Equal(["Cannot find Assets.HotfixLoader.Loader"], log.Errors);
    }

    [Fact]
    public void An_entry_that_throws_ends_the_boot_with_its_error_logged()
    {
        using var host = StartHost();
        using var package = new BootPackage(loaderModule: BootPackage.ModuleWithThrowingEntry("HotfixLoader", "loader broke"));
        using var log = new LogCapture();

        // Waits for the exception's own text, since the started message cannot be expected from an
        // entry that throws.
        Boot(host, log, "loader broke");

        Assert.Contains(log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("InvalidOperationException") && e.Message.Contains("loader broke"));
        // The exception comes from the entry after loading, so it must not be reported as a failed
        // load.
        Assert.DoesNotContain(log.Messages, m => m.Contains("Load hotfix dll failed."));
    }

    [Fact]
    public void A_pack_of_other_content_than_its_hash_is_a_failed_boot_pack_and_its_module_is_not_loaded()
    {
        using var host = StartHost();
        using var package = new BootPackage(version: "1.2.0.0");
        // A well-formed pack named "dlls_main" whose content no longer matches the package table's hash.
        package.BuildPersistent("dlls_main", "Assets/Game/dlls/loader/notes.txt", "tampered");
        // Replaces the package's pack after its table was written, so the table still lists the
        // old hash and the check on loading must refuse the file.
        File.Copy(Path.Combine(Application.persistentDataPath, "dlls_main"), Path.Combine(Application.packagePath, "dlls_main"), overwrite: true);
        using var log = new LogCapture();

        Boot(host, log, NotLoaded);

        Assert.Contains(log.Errors, m => m.Contains("Load AssetBundle[dlls_main] from file[") && m.Contains("Exception[InvalidDataException]"));
        Assert.Contains(log.Errors, m => m.Contains("Load hotfix dll failed. Exception[FileNotFoundException]"));
        Assert.False(IsCached("dlls_main"));
        Assert.True(IsCached("dlls_aot"), "The other boot packs still load");
        Assert.Null(GameEnv.INSTANCE.LoaderAssembly);
        Assert.Empty(ScriptRuntime.LoadedModules);
        // With a boot pack refused, the version must stay unsaved.
        Assert.Equal("", GameLocalStorage.INSTANCE.GetValue("BundleVersion"));
    }

    [Fact]
    public void A_start_with_a_boot_pack_missing_keeps_the_version_unsaved_so_the_repaired_package_boots()
    {
        using (var first = StartHost())
        using (new BootPackage(version: "1.2.0.0"))
        using (var log = new LogCapture())
        {
            // Deleted before the boot, so the first start meets a package with one boot pack
            // missing.
            File.Delete(Path.Combine(Application.packagePath, "dlls_main"));
            Boot(first, log, NotLoaded);
            Assert.Equal("", GameLocalStorage.INSTANCE.GetValue("BundleVersion"));
        }

        using var host = StartHost();
        using var package = new BootPackage(version: "1.2.0.0");
        using var later = new LogCapture();

        // Succeeds because no version was saved: the second start is again treated as a first one
        // and takes packs and hashes from the repaired package.
        Boot(host, later);

        Assert.Equal("HotfixLoader", GameEnv.INSTANCE.LoaderAssembly?.GetName().Name);
        Assert.Equal(package.HashOf("dlls_main"), GameResLoader.GetLastBundleHash("dlls_main"));
        Assert.Equal(GameBundleSetting.ToIntegerVersion("1.2.0.0").ToString(CultureInfo.InvariantCulture), GameLocalStorage.INSTANCE.GetValue("BundleVersion"));
        Assert.Empty(later.Errors);
    }
}
