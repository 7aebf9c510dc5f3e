/*
 * Exercises how a UIScene creates its Level_n roots, places pages on them, hands out sorting
 * orders and fills its cache, and how the static UISceneManager tracks the scenes. Scenes are
 * built from template JSON by the base class, shows are driven to completion with
 * Host.PumpUntilDone, and the results are read back from child names, cache entries and captured
 * log text. The manager's state is shared by the scenes of a test, so the order in which they are
 * created decides which one is current.
 */
using Framework.Tests.support;

namespace Framework.Tests.ui.scene;

[Collection(EngineCollection.Name)]
public sealed class UISceneLevelTests : UISceneTestBase
{
    /// <summary>
    /// Reads the direct children in sibling order, so a comparison checks their position as well as
    /// their presence.
    /// </summary>
    private static string[] ChildNames(UIScene scene)
    {
        var names = new string[scene.Transform.ChildCount];
        for (var i = 0; i < names.Length; i++)
            names[i] = scene.Transform.GetChild(i).SceneObject.Name;
        return names;
    }

    [Fact]
    public void Default_scene_builds_levels_0_to_5_after_its_pages()
    {
        var scene = Scene(children: Page("P1"));
        Assert.Equal(["P1", "Level_0", "Level_1", "Level_2", "Level_3", "Level_4", "Level_5"], ChildNames(scene));
    }

    [Fact]
    public void Saved_level_roots_are_used_and_only_the_missing_ones_created()
    {
        // The saved roots come in the order 1, 0 and keep it; levels 2 to 5 are appended behind
        // them rather than sorted in.
        var scene = Scene(children: ["""{ "name": "Level_1" }""", """{ "name": "Level_0" }"""]);
        Assert.Equal(["Level_1", "Level_0", "Level_2", "Level_3", "Level_4", "Level_5"], ChildNames(scene));
    }

    [Fact]
    public void Placing_a_page_above_the_highest_level_creates_the_missing_levels()
    {
        var scene = Scene(children: [Page("P1"), Page("P2")]);
        // Levels 0 to 5 exist already, so level 6 adds one root, while level 8 adds both 7 and 8
        // and leaves no gap.
        Assert.Equal(6, scene.PushPageLevel("P1", Child(scene, "P1"), 6));
        Assert.Equal(8, scene.PushPageLevel("P2", Child(scene, "P2"), 8));

        Assert.Equal(8, scene.totalPageLevel);
        // P1 and P2 are missing from this list because placing a page moves it from the scene root
        // to its level root.
        Assert.Equal(["Level_0", "Level_1", "Level_2", "Level_3", "Level_4", "Level_5", "Level_6", "Level_7", "Level_8"], ChildNames(scene));
        Assert.Equal("Level_8", scene.GetPage("P2")!.Transform.Parent!.SceneObject.Name);
        // A page that is on no level reports -1, which cannot be mistaken for level 0.
        Assert.Equal((6, -1), (scene.GetPageRunningLevel("P1"), scene.GetPageRunningLevel("none")));
        Assert.Equal(0, scene.PushPageLevel("", scene.GetPage("P1"), 1));
    }

    [Theory]
    [InlineData("NonSupportNonBlock", "P1", 0)]
    [InlineData("NonSupportBlock", "P2", 1)]
    [InlineData("Support", "P2", 1)]
    public void Top_page_skips_non_blocking_pages_from_the_highest_level_down(string upperType, string top, int level)
    {
        // P1 waits on level 0 while P2 on level 1 has the varying back type. Only
        // NonSupportNonBlock lets the search go on down to P1; a blocking page counts as top just
        // as a Support page does.
        var scene = Scene(children: [Page("P1", level: 0), Page("P2", upperType, level: 1)]);
        Host.PumpUntilDone(scene.ShowPageAsync("P1", UIPageShowType.Single));
        Host.PumpUntilDone(scene.ShowPageAsync("P2", UIPageShowType.Single));

        Assert.Equal((top, level), (scene.GetTopPageUrl(), scene.GetTopPageLevel()));
        Assert.Equal(top, scene.topPageUrl);
        Assert.True(scene.IsTopUrl(top));
        // The per-level query ignores the back type: level 1 answers P2 in all three cases, and a
        // level without a stack answers null.
        Assert.Equal(("P1", "P2", null), (scene.GetCurPageUrl(0), scene.GetCurPageUrl(1), scene.GetCurPageUrl(9)));
    }

    [Fact]
    public void Sorting_orders_are_handed_out_in_stack_order_and_given_back_on_pop()
    {
        // Orders start at 100 and each sorting group reserves its own count: A takes 100 to 109, C
        // 110 to 129, and D on the next level starts at 130. B has no group and so uses up
        // nothing.
        var scene = Scene(startSortingOrder: 100, children: [Page("A", sorting: 10), Page("B"), Page("C", sorting: 20), Page("D", level: 1, sorting: 5)]);
        foreach (var name in new[] { "A", "B", "C", "D" })
            Host.PumpUntilDone(scene.ShowPageAsync(name, UIPageShowType.Additive));

        int Base(string page) => scene.GetPage(page)!.sortingGroup!.baseSortingOrder;
        Assert.Null(scene.GetPage("B")!.sortingGroup);
        Assert.Equal((100, 110, 130), (Base("A"), Base("C"), Base("D")));

        scene.HidePage("A", true);
        // Popping A frees its 10 orders, so the groups behind it are renumbered: C moves from 110
        // to 100 and D from 130 to 120.
        Assert.Equal((100, 120), (Base("C"), Base("D")));
    }

    [Fact]
    public void Push_of_the_url_already_on_top_changes_nothing_and_logs_nothing()
    {
        var scene = Scene(children: Page("P1"));
        Host.PumpUntilDone(scene.ShowPageAsync("P1", UIPageShowType.Single));
        // Counted after the first show, so the later comparison isolates what the repeated push
        // adds. The differing show type, Replace, does not make it a new push.
        var pushes = Log.Messages.Count(m => m.Contains("PushStack"));
        scene.PushStack("P1", 0, UIPageShowType.Replace, scene.GetPage("P1")!);

        Assert.Equal(1, pushes);
        Assert.Equal(pushes, Log.Messages.Count(m => m.Contains("PushStack")));
        Assert.Contains("[Default][PushStack: Empty ==> P1, showType = Single ]", Log.Messages);
    }

    [Fact]
    public void Attach_hook_is_told_of_new_cache_entries_with_the_counts_after_insertion()
    {
        var attached = new List<(string, int, int)>();
        UIScene.OnUIAttached = (name, _, normal, lru) => attached.Add((name, normal, lru));
        var scene = Scene(children: [Page("P1", unload: "Auto"), Page("P2")]);
        scene.AddUI(Child(scene, "P1"));
        scene.AddUI(Child(scene, "P2"));
        // P1 is cached already, so this third call must not reach the hook.
        scene.AddUI(Child(scene, "P1"));

        // The Auto page P1 raises both counts to 1; the Never page P2 raises only the normal
        // count, giving 2 and 1.
        Assert.Equal([("P1", 1, 1), ("P2", 2, 1)], attached);
        Assert.Contains("[Default][OnUIAttached name[P1]]", Log.Messages);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Attaching_a_page_of_another_scene_moves_it_and_its_cache_entry(bool throughAddUI)
    {
        var first = Scene("First", children: Page("P", unload: "Auto"));
        var second = Scene("Second");
        var page = Child(first, "P");
        // Puts the page in the first scene's cache, so that the move has an old entry to remove.
        first.AddUI(page);

        if (throughAddUI)
            second.AddUI(page);
        else
            second.EnsureUIAttach(page);
        // Unloading the old scene's pages must not reach a page that now lives under the new one.
        first.UnloadPages((int)UIPageUnLoadType.Auto, includeActive: true, destroyImmediate: true);

        Assert.True(page.IsAlive());
        Assert.Same(second, page.attachedScene);
        Assert.Null(first.uiCache.Get("P"));
        Assert.Same(page, second.uiCache.Get("P"));
        Assert.Same(page, second.FindUIByName("P"));
    }

    [Fact]
    public void Registry_tracks_current_and_last_scene_and_rejects_unknown_names()
    {
        var a = Scene("A");
        var b = Scene("B");
        // Creating a scene makes it current, so B, built last, has taken over from A.
        Assert.Same(b, UISceneManager.Current);
        UISceneManager.SetActiveScene("B");
        // The last name is that of the scene being left. B was current when it was activated
        // again, so it is recorded as its own predecessor.
        Assert.Equal("B", UISceneManager.LastSceneName);
        UISceneManager.SetActiveScene("A");

        Assert.Same(a, UISceneManager.Current);
        Assert.Equal("B", UISceneManager.LastSceneName);
        Assert.Equal("Unexist scene:C,scenecount = 2", Assert.Throws<InvalidOperationException>(() => UISceneManager.SetActiveScene("C")).Message);
        Assert.Throws<KeyNotFoundException>(() => UISceneManager.GetScene("C"));

        // Destroying the current scene takes it off the registry, and the remaining scene becomes
        // current.
        Objects.DestroyImmediate(a.SceneObject);
        Assert.Same(b, UISceneManager.Current);
        Assert.Equal([b], UISceneManager.Scenes);
    }

    [Fact]
    public void Current_registers_and_picks_the_loaded_active_scene_when_none_is_current()
    {
        var scene = Scene("A");
        var other = Scene("B");
        // With A unregistered and B destroyed, the registry holds no scene while A is still
        // loaded. Reading Current then has to find A and register it, which is why GetScene
        // succeeds afterwards.
        UISceneManager.UnregisterScene(scene);
        Objects.DestroyImmediate(other.SceneObject);

        Assert.Same(scene, UISceneManager.Current);
        Assert.Same(scene, UISceneManager.GetScene("A"));
    }

    [Fact]
    public void Missing_default_page_and_missing_collection_are_logged()
    {
        var scene = Scene(defaultPage: "Nowhere");
        // The default page is looked up when the scene starts, which takes a frame after its
        // creation.
        Host.Step();

        Assert.Contains("[Default][Cannt find UIPage[Nowhere][]]", Log.Errors);
        Assert.Equal(string.Empty, scene.FindAssetPath("x"));
        Assert.Contains(Log.Errors, e => e.StartsWith("[Default][dynamicLoadPages is null! Scene = ", StringComparison.Ordinal));
        Assert.Null(scene.FindUIByName("x"));
        Assert.Contains("[Default][Find UI Failed By Name :x, Current Scene Is UIRoot]", Log.Errors);
    }

    [Fact]
    public void Default_page_child_is_shown_on_its_level_when_the_scene_starts()
    {
        var started = 0;
        var scene = Scene(defaultPage: "Home", children: Page("Home", level: 2));
        // The hook can still be set here because creation runs at once but the start waits for the
        // next frame. The second step shows that the start is not repeated.
        scene.onStart = () => started++;
        Host.Step();
        Host.Step();

        Assert.Equal(1, started);
        Assert.Equal("Home", scene.GetCurPageUrl(2));
        Assert.True(scene.GetPage("Home")!.isActive);
        Assert.Same(scene.GetPage("Home"), scene.uiCache.Get("Home"));
    }

    [Fact]
    public void Manager_hides_a_page_in_the_current_scene_or_the_first_other_scene_that_has_it()
    {
        var other = Scene("Other", children: Page("Far"));
        var current = Scene("Current", children: Page("Near"));
        Host.PumpUntilDone(other.ShowPageAsync("Far", UIPageShowType.Single));
        Host.PumpUntilDone(current.ShowPageAsync("Near", UIPageShowType.Single));

        Assert.True(UISceneManager.HidePage("", true));
        // Far is not in the current scene, so the manager goes on to the other one. Popping it
        // empties level 0 there, hence the null below.
        Assert.True(UISceneManager.HidePage("Far", true));
        Assert.False(other.GetPage("Far")!.isActive);
        Assert.Null(other.GetCurPageUrl(0));
        Assert.False(UISceneManager.HidePage("Nowhere", false));
    }

    [Fact]
    public void Destroyed_page_leaves_the_cache_of_every_scene()
    {
        var first = Scene("First", children: Page("P"));
        var second = Scene("Second", children: Page("P"));
        first.AddUI(Child(first, "P"));
        second.AddUI(Child(second, "P"));

        Objects.DestroyImmediate(Child(first, "P").SceneObject);

        // The entries go by name: both scenes cache a page called P, so destroying the first one
        // also clears the second scene's entry, although that page stays alive.
        Assert.Equal((0, 0), (first.uiCache.GetNormalCount, second.uiCache.GetNormalCount));
        Assert.True(Child(second, "P").IsAlive());
    }

    [Fact]
    public void Custom_start_makes_the_scene_current_then_runs_the_pre_start_and_start_hooks()
    {
        var a = Scene("A");
        // Created last, B is current until the custom start switches to A, so B becomes the last
        // scene name.
        Scene("B");
        a.onStart = () => Events.Add("start current=" + UISceneManager.Current!.SceneObject.Name);
        a.TriggerCustomStart(() => Events.Add("pre"));

        Assert.Equal(["pre", "start current=A"], Events);
        Assert.Equal("B", UISceneManager.LastSceneName);
    }
}
