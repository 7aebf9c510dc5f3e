/*
 * Plays navigation actions as a button would and checks the resulting page or scene state. Page
 * tests build a UI scene through the base class and read the top page of a level; the scene test
 * writes its own content folder and jumps between two real scene documents. Most actions go
 * through the Play helper, which runs a few frames afterwards, while the scene actions are pumped
 * until the switch is complete.
 */
using Framework.Tests.support;
using Framework.Tests.ui.scene;

namespace Framework.Tests.ui.scene;

[Collection(EngineCollection.Name)]
public sealed class NavigationActionTests : UISceneTestBase
{
    private readonly SceneObject _button = new("button");

    /// <summary>
    /// A level without a current page reads as "none", so results compare as plain strings.
    /// </summary>
    private static string Top(UIScene scene, int level) => scene.GetCurPageUrl(level) ?? "none";

    /// <summary>
    /// Runs three frames after the action so that work it spreads over frames, such as the async
    /// show, can finish before the assertions.
    /// </summary>
    private void Play(BaseAction action, string param)
    {
        action.Play(_button, param);
        Host.RunFrames(3);
    }

    [Fact]
    public void Show_and_hide_actions_drive_the_current_ui_scene()
    {
        var scene = Scene(children: [Page("P1"), Page("P2")]);
        Host.Step();

        Play(new UIPageShowAction(), "P1");
        Play(new UIPageAsyncShowAction { showType = UIPageShowType.Additive }, "P2");
        // The additive show leaves P1 active beneath P2, which is why hiding P2 afterwards makes
        // P1 the top page again.
        Assert.Equal((true, true, "P2"), (scene.GetPage("P1")!.isActive, scene.GetPage("P2")!.isActive, Top(scene, 0)));

        Play(new UIPageHideAction(), "P2");

        Assert.False(scene.GetPage("P2")!.isActive);
        Assert.Equal("P1", Top(scene, 0));
    }

    [Theory]
    [InlineData("2", "P2", "U1")]
    [InlineData("", "P1", "U2")]
    [InlineData("two", "P1", "U2")]
    [InlineData("0", "P1", "U2")]
    public void The_back_action_goes_back_on_the_level_its_parameter_gives_or_else_on_level_0(string param, string top0, string top2)
    {
        var scene = Scene(children: [Page("P1"), Page("P2"), Page("U1", level: 2), Page("U2", level: 2)]);
        Host.Step();
        // Each show is completed before the next starts, giving level 0 the history P1, P2 and
        // level 2 the history U1, U2. Going back with "2" therefore turns U2 into U1 and leaves P2
        // alone; an empty, non-numeric or "0" parameter turns P2 into P1 instead.
        foreach (var page in new[] { "P1", "P2", "U1", "U2" })
            Host.PumpUntilDone(scene.ShowPageAsync(page, UIPageShowType.Single));

        Play(new UIPageBackAction(), param);

        Assert.Equal((top0, top2), (Top(scene, 0), Top(scene, 2)));
    }

    [Fact]
    public void A_page_action_without_a_current_ui_scene_logs_an_error_and_does_nothing()
    {
        Play(new UIPageShowAction(), "P1");

        Assert.Contains(Log.Errors, m => m.Contains("UIPageShowAction", StringComparison.Ordinal));
    }

    [Fact]
    public void The_load_action_plays_its_completion_action_once_the_assembly_is_loaded_and_skips_it_after_a_failure()
    {
        // Maps the guid "shop" to the path under which the page is cached below, so the first load
        // can be resolved; "unknown" has no entry and its load fails.
        DocumentReader.ReadDataAsset("""
            { "type": "AssetLocationCache", "_caches": [ { "assetPath": "Assets/Game/UI/Shop.prefab", "guid": "shop", "abName": "ui" } ] }
            """, "locations.asset");
        var shop = Scene(children: Page("Shop")).GetPage("Shop")!;
        UIAssemblyCache.AddToCache("Assets/Game/UI/Shop.prefab", shop);
        var done = new List<string>();
        var load = new UIAssemblyLoadAction { uiassembly = new ObjectLightRef("shop"), onCompleteAction = new Recording(done) };
        var broken = new UIAssemblyLoadAction { uiassembly = new ObjectLightRef("unknown"), onCompleteAction = new Recording(done) };

        Play(load, "Shop");
        Play(broken, "Other");

        Assert.Equal(["Shop@button"], done);
        Assert.NotEmpty(Log.Errors);
    }

    [Fact]
    public void The_scene_actions_jump_to_the_scene_their_parameter_names_and_back()
    {
        using var content = new TempFolder();
        // The static content root must point at the temp folder, and the scene list and documents
        // must exist there, before the first LoadScene.
        ContentPaths.Root = content.Path;
        Directory.CreateDirectory(content.File("scenes"));
        File.WriteAllText(content.File("scenes/scenes.json"), """{ "scenes": [ "Lobby", "Battle" ] }""");
        File.WriteAllText(content.File("scenes/Lobby.scene.json"), """{ "roots": [ { "name": "lobby" } ] }""");
        File.WriteAllText(content.File("scenes/Battle.scene.json"), """{ "roots": [ { "name": "battle" } ] }""");
        SceneManager.LoadScene("Lobby");
        Host.Step();

        new SceneJumpAction().Play(_button, "Battle");
        // Waits for both the old scene to be gone and the loading flag to clear, since the switch
        // takes several frames.
        Assert.True(Host.PumpUntil(() => SceneManager.GetSceneByName("Lobby") is null && !SceneJumpManager.IsSceneLoading));
        Assert.Equal("Battle", SceneJumpManager.current);

        // Lobby was opened by SceneManager and not by a jump, yet going back must still return to
        // it.
        new SceneBackAction().Play(_button, "");
        Assert.True(Host.PumpUntil(() => SceneManager.GetSceneByName("Battle") is null && !SceneJumpManager.IsSceneLoading));
        Assert.Equal("Lobby", SceneJumpManager.current);
    }

    /// <summary>
    /// Records what it was given: "Shop@button" shows that the completion action receives the load
    /// action's own parameter and target.
    /// </summary>
    private sealed class Recording(List<string> played) : BaseAction
    {
        public override void Play(SceneObject target, string param) => played.Add($"{param}@{target.Name}");
    }
}
