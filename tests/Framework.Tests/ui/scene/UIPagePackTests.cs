/*
 * Checks how pages are loaded from a built package, both directly through UIAssemblyCache and
 * through a UI scene with a page collection. The constructor writes the sources, builds the packs
 * and loads "boot" and then "ui", so the templates can be loaded in every test. UIAssemblyCache is
 * addressed by full asset path, while a scene takes the short page name and resolves it through
 * its collection. Later tests cover failures, unloading, a load during a scene jump and sound.
 */
using Framework.Tests.support;
using GameTools;

namespace Framework.Tests.ui.scene;

/// <summary>Pages loaded from a built package: the location pack "boot" and the pack "ui" with page templates and their collection.</summary>
[Collection(EngineCollection.Name)]
public sealed class UIPagePackTests : UISceneTestBase
{
    private const string Pages = "Assets/Game/ui/pages/";
    private const string CollectionPath = "Assets/Game/ui/pages.asset";

    private readonly TempFolder _sources = new();
    /// <summary>
    /// Kept after the build because Load needs the hash of each pack from it.
    /// </summary>
    private readonly PackBuildReport _report;

    /// <summary>
    /// Shop and Bag are proper pages. Plain carries a UIAssembly that is not a UIPage, and Empty
    /// has no component at all; these two drive the failure tests.
    /// </summary>
    public UIPagePackTests()
    {
        Write("package.json", """{ "version": "1.0.0.0", "locationPack": "boot" }""");
        Write("boot/Assets/Game/boot/readme.txt", "boot");
        Write("ui/" + Pages + "Shop.prefab", Page("Shop", unload: "Auto", level: 1));
        Write("ui/" + Pages + "Bag.prefab", Page("Bag"));
        Write("ui/" + Pages + "Plain.prefab", """{ "name": "Plain", "components": [ { "type": "UIAssembly" } ] }""");
        Write("ui/" + Pages + "Empty.prefab", """{ "name": "Empty" }""");
        // The collection lists its pages by GUIDs computed from their asset paths, so a changed
        // path here must match the one the template is written to.
        var listed = string.Join(", ", new[] { "Shop", "Bag", "Plain", "Empty" }.Select(p => $$"""{ "_guid": "{{LocationCaches.GuidOf(Pages + p + ".prefab")}}" }"""));
        Write("ui/" + CollectionPath, $$"""{ "type": "UIPageDynamicCollection", "_uiPages": [ {{listed}} ] }""");
        _report = PackageBuilder.Build(_sources.Path, Application.packagePath, Path.Combine(Application.packagePath, "Resources"));
        Assert.True(Load("boot"));
        Assert.True(Load("ui"));
    }

    /// <summary>
    /// Single makes a misspelled pack name fail with an exception rather than load nothing.
    /// </summary>
    private bool Load(string pack) =>
        Host.PumpUntilDone(GameResLoader.INSTANCE.LoadAssetBundleAsync("", pack, _report.Packs.Single(p => p.Manifest.Name == pack).Manifest.Hash.ToString(), [], true));

    private void Write(string path, string text)
    {
        var full = _sources.File(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Uses the null-forgiving operator, so it relies on the "ui" pack having been loaded by the
    /// constructor.
    /// </summary>
    private static UIPageDynamicCollection Collection() => GameResLoader.INSTANCE.LoadRes<UIPageDynamicCollection>(CollectionPath)!;

    /// <summary>A UI scene that may load the collection's pages; its creation waits until the collection is set.</summary>
    private static UIScene LoadingScene(string defaultPage = "")
    {
        // The returned scene still sits under an inactive holder. A test activates the parent when
        // it wants creation to run, by which time the collection is in place.
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        var json = $$"""{ "name": "UIRoot", "components": [ { "type": "UIScene", "_defaultUIPage": "{{defaultPage}}" } ] }""";
        var scene = Objects.Instantiate(ObjectTemplate.Parse(json, "UIRoot.prefab"), holder.Transform).GetComponent<UIScene>()!;
        scene.dynamicLoadPages = Collection();
        return scene;
    }

    [Fact]
    public void Collection_finds_listed_templates_by_file_name()
    {
        var collection = Collection();
        Assert.Equal(4, collection.UIPages.Length);
        // The short name matches the file name without folder or extension; an unknown name gives
        // an empty string, not null.
        Assert.Equal(Pages + "Shop.prefab", collection.FindAssetPath("Shop"));
        Assert.Equal(string.Empty, collection.FindAssetPath("Nowhere"));
    }

    [Fact]
    public void Synchronous_load_instantiates_names_and_caches_the_page_under_its_path()
    {
        var parent = new SceneObject("parent");
        var page = UIAssemblyCache.LoadSync(Pages + "Shop.prefab", parent.Transform);

        Assert.IsType<UIPage>(page);
        Assert.Equal(("Shop", parent.Transform), (page!.SceneObject.Name, page.Transform.Parent));
        Assert.Same(page, UIAssemblyCache.Get(Pages + "Shop.prefab"));
        // The second load returns the cached page and ignores its parent argument, so null here
        // does not move the page.
        Assert.Same(page, UIAssemblyCache.LoadSync(Pages + "Shop.prefab", null));
        Assert.Contains("[Default][LoadSync UI At [Assets/Game/ui/pages/Shop.prefab]]", Log.Messages);
        Assert.Contains(Log.Messages, m => m.StartsWith("[Default][LoadSync UI [Shop] Cost Time: ", StringComparison.Ordinal));

        // A page destroyed from outside counts as absent, so Get answers null and not a dead
        // object.
        Objects.DestroyImmediate(page.SceneObject);
        Assert.Null(UIAssemblyCache.Get(Pages + "Shop.prefab"));
    }

    [Fact]
    public void Asynchronous_load_gives_the_page_and_missing_or_foreign_templates_give_null()
    {
        var page = Host.PumpUntilDone(UIAssemblyCache.LoadAsync(Pages + "Bag.prefab", null));
        Assert.Equal("Bag", page!.SceneObject.Name);
        Assert.Contains("[Default][LoadAsync UI At [Assets/Game/ui/pages/Bag.prefab]]", Log.Messages);

        // Empty exists but has no page component, and Missing does not exist; both end in null
        // with an error in the log instead of an exception.
        Assert.Null(Host.PumpUntilDone(UIAssemblyCache.LoadAsync(Pages + "Empty.prefab", null)));
        Assert.Null(UIAssemblyCache.LoadSync(Pages + "Missing.prefab", null));
        Assert.Contains("[Default][LoadAsync UI Failed: [Assets/Game/ui/pages/Empty.prefab]]", Log.Errors);
        Assert.Contains("[Default][LoadSync UI Failed: [Assets/Game/ui/pages/Missing.prefab]]", Log.Errors);
    }

    [Fact]
    public void Empty_paths_raise_the_page_name_error()
    {
        // An empty path and a null one are treated alike: both throw with the same text, and the
        // asynchronous form delivers the exception through its task.
        Assert.Equal("Page name can not be null!", Assert.Throws<ArgumentException>(() => UIAssemblyCache.LoadSync("", null)).Message);
        Assert.Equal("Page name can not be null!", Assert.Throws<ArgumentException>(() => Host.PumpUntilDone(UIAssemblyCache.LoadAsync(null!, null))).Message);
        Assert.Throws<ArgumentException>(() => UIAssemblyCache.Get(""));
        Assert.Throws<ArgumentException>(() => UIAssemblyCache.AddToCache("", null!));
    }

    [Fact]
    public void Loader_object_is_kept_and_load_mode_is_recorded_only()
    {
        var manager = UIAssemblyCache.INSTANCE;
        Assert.Equal("UIManager", manager.SceneObject.Name);
        Assert.Same(manager, UIAssemblyCache.INSTANCE);
        // The requested mode does not change the actual one, which still reads Custom.
        UIAssemblyCache.LoadMode = UIAssemblyLoadMode.Direct;
        Assert.Equal(UIAssemblyLoadMode.Custom, UIAssemblyCache.ActualLoadMode);
        UIAssemblyCache.LoadSync(Pages + "Bag.prefab", null);

        // The cached pages do not outlast the loader object: once it is destroyed, Get no longer
        // finds Bag.
        Objects.DestroyImmediate(manager.SceneObject);
        Assert.Null(UIAssemblyCache.Get(Pages + "Bag.prefab"));
    }

    [Fact]
    public void Scene_shows_pages_loaded_from_its_collection_and_loads_its_default_page_at_creation()
    {
        var scene = LoadingScene("Bag");
        // Activating the holder starts the scene's creation, and the step lets the default page
        // load and show before it is checked.
        scene.Transform.Parent!.SceneObject.SetActive(true);
        Host.Step();
        Assert.True(scene.GetPage("Bag")!.isActive);

        Host.PumpUntilDone(scene.ShowPageAsync("Shop", UIPageShowType.Single));
        var shop = scene.GetPage("Shop")!;
        // No level is passed, so the level 1 from Shop's template decides the parent. The scene's
        // own cache uses the short name as its key.
        Assert.Equal(("Level_1", true), (shop.Transform.Parent!.SceneObject.Name, shop.isActive));
        Assert.Same(shop, scene.uiCache.Get("Shop"));
        Assert.Equal(1, scene.uiCache.GetLRUCount);
    }

    [Fact]
    public void Templates_that_are_not_pages_raise_the_load_failure()
    {
        var scene = LoadingScene();
        scene.Transform.Parent!.SceneObject.SetActive(true);

        // The synchronous and asynchronous paths use differently written messages, so each text is
        // checked exactly as it is.
        Assert.Equal("Load page failed: Plain", Assert.Throws<InvalidOperationException>(() => scene.LoadPageSync("Plain")).Message);
        Assert.Equal("Load Page failed:Empty", Assert.Throws<InvalidOperationException>(() => Host.PumpUntilDone(scene.LoadPageAsync("Empty"))).Message);
    }

    [Fact]
    public void Synchronous_load_answers_null_while_a_scene_jump_is_loading()
    {
        var scene = LoadingScene();
        scene.Transform.Parent!.SceneObject.SetActive(true);
        // The flag is set by hand to imitate a running jump. It must be lowered again, because it
        // blocks synchronous loads at type level.
        SceneJumpManager.IsSceneLoading = true;

        Assert.Null(scene.LoadPageSync("Bag"));
        SceneJumpManager.IsSceneLoading = false;
        var bag = scene.LoadPageSync("Bag")!;
        // A page that is only loaded hangs directly under the scene; showing it is what places it
        // under a level object.
        Assert.Same(scene.Transform, bag.Transform.Parent);
        Assert.Same(bag, scene.LoadPageSync("Bag"));
    }

    [Fact]
    public void Back_to_an_unloaded_page_loads_it_again_from_the_collection()
    {
        var scene = LoadingScene();
        scene.Transform.Parent!.SceneObject.SetActive(true);
        Host.PumpUntilDone(scene.ShowPageAsync("Bag", UIPageShowType.Single));
        // The explicit level 0 overrides the level 1 of Shop's template, so Shop covers Bag on the
        // same level and leaves Bag as the page to go back to.
        Host.PumpUntilDone(scene.ShowPageAsync("Shop", UIPageShowType.Single, 0));
        // Unloading removes the hidden Bag but not its place in the level's history, so BackPage
        // has to load it anew.
        scene.UnloadPages((int)UIPageUnLoadType.Never, false, true);
        Assert.Null(scene.GetPage("Bag"));
        Record(scene.GetPage("Shop")!, ShowHide);

        Assert.True(Host.PumpUntilDone(scene.BackPage(0)));

        var bag = scene.GetPage("Bag")!;
        Assert.True(bag.isActive);
        Assert.Equal("Level_0", bag.Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void Page_plays_its_sound_through_the_audio_manager()
    {
        SoundPackage.AddBuiltinWav("ui/click", 0.5f);
        var page = UIAssemblyCache.LoadSync(Pages + "Bag.prefab", null)!;

        page.PlaySound("ui/click");
        Host.Step();

        var player = AudioManager.INSTANCE.Transform.Find("SoundPlayer_0")!.SceneObject.GetComponent<AudioSource>()!;
        // The clip is named after the last part of its path, so "ui/click" becomes "click".
        Assert.Equal("click", player.clip!.Name);
        Assert.True(player.isPlaying);
    }

    /// <summary>
    /// The base teardown comes first, then the folder with the pack sources is deleted.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _sources.Dispose();
    }
}
