/*
 * Drives one UIScene through show, back, hide and unload, and checks the page stack of each level,
 * the active flags and the order of life-cycle events. The constructor builds the scene and
 * records every page's ShowHide events into Events; xUnit makes a new instance per test, so each
 * begins with empty stacks. Show and Back pump the host until the asynchronous call is done, and
 * StackOf reads the scene's private stacks. Tests that compare events clear the list after their
 * preparing shows, so only the step in question is left in it.
 */
using Framework.Tests.support;

namespace Framework.Tests.ui.scene;

[Collection(EngineCollection.Name)]
public sealed class UIScenePageTests : UISceneTestBase
{
    private readonly UIScene _scene;

    public UIScenePageTests()
    {
        _scene = Scene(children: [Page("P1"), Page("P2"), Page("P3"), Page("Up", level: 1), Page("Up2", level: 1), Page("Block", "NonSupportBlock"), Page("Pop", unload: "WhenPop")]);
        foreach (var name in new[] { "P1", "P2", "P3", "Up", "Up2", "Block", "Pop" })
            Record(Child(_scene, name), ShowHide);
        // Lets the scene start before a test shows its first page.
        Host.Step();
    }

    /// <summary>
    /// A level of -1 leaves the choice to the page's own pageLevel, so Up lands on level 1; an
    /// explicit level overrides it, as when P2 is shown on 1.
    /// </summary>
    private void Show(string page, UIPageShowType type, int level = -1) => Host.PumpUntilDone(_scene.ShowPageAsync(page, type, level));

    private bool Back(int level = 0) => Host.PumpUntilDone(_scene.BackPage(level));

    private string[] StackOf(int level) => StackOfScene(_scene, level);

    /// <summary>
    /// Lists the urls from bottom to top, so the last one is the top page. The private field is
    /// found by name: renaming it makes this throw, and changing its type makes every stack read as
    /// empty, so keep the two in step.
    /// </summary>
    private static string[] StackOfScene(UIScene scene, int level) => scene.GetType()
        .GetField("_uiLevelPageStack", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
        .GetValue(scene) is List<List<UIPageStackInfo>> stacks ? stacks[level].Select(e => e.pageUrl).ToArray() : [];

    private bool Shown(string page) => _scene.GetPage(page)!.isActive;

    [Fact]
    public void Single_shows_hide_the_page_below_and_a_second_show_moves_a_page_to_the_top()
    {
        Show("P1", UIPageShowType.Single);
        Show("P2", UIPageShowType.Single);
        Show("P3", UIPageShowType.Single);
        Assert.Equal(["P1", "P2", "P3"], StackOf(0));
        Assert.Equal((false, false, true), (Shown("P1"), Shown("P2"), Shown("P3")));

        Events.Clear();
        Show("P2", UIPageShowType.Single);

        // P2 was hidden below P3, so its entry is moved to the top, not added twice.
        Assert.Equal(["P1", "P3", "P2"], StackOf(0));
        // The hide of the old top is nested inside the show of the new one: P2 begins, P3 hides
        // completely, then P2 ends.
        Assert.Equal(["P2:OnShowBegin", "P3:OnHideBegin", "P3:OnHideEnd", "P2:OnShowEnd"], Events);
        Assert.Equal("Level_0", _scene.GetPage("P2")!.Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void Additive_keeps_the_page_below_shown_and_back_fires_its_show_back()
    {
        Show("P1", UIPageShowType.Single);
        Show("P2", UIPageShowType.Additive);
        Assert.True(Shown("P1"));
        Events.Clear();

        Assert.True(Back());

        Assert.Equal(["P1"], StackOf(0));
        // P1 was never hidden, so it only gets OnShowBack; the begin and end events belong to
        // pages that really become visible again.
        Assert.Equal(["P2:OnHideBegin", "P2:OnHideEnd", "P2:OnPopup", "P1:OnShowBack"], Events);
    }

    [Fact]
    public void Back_over_a_single_show_shows_the_page_below_again()
    {
        Show("P1", UIPageShowType.Single);
        Show("P2", UIPageShowType.Single);
        Events.Clear();

        Assert.True(Back());

        // Here the Single show had hidden P1, so going back runs its full show pair and no
        // OnShowBack.
        Assert.Equal(["P2:OnHideBegin", "P2:OnHideEnd", "P2:OnPopup", "P1:OnShowBegin", "P1:OnShowEnd"], Events);
        Assert.True(Shown("P1"));
    }

    [Fact]
    public void Replace_pops_the_page_below_so_a_back_then_finds_an_empty_level()
    {
        Show("P1", UIPageShowType.Single);
        Events.Clear();
        Show("P2", UIPageShowType.Replace);
        // Unlike a Single show, Replace also takes P1 off the stack, which is why OnPopup follows
        // its hide.
        Assert.Equal(["P2:OnShowBegin", "P1:OnHideBegin", "P1:OnHideEnd", "P1:OnPopup", "P2:OnShowEnd"], Events);
        Assert.Equal(["P2"], StackOf(0));

        // False means that no page is left to return to, yet P2 has still been popped and hidden.
        // The second call finds the level empty and answers false too.
        Assert.False(Back());
        Assert.Empty(StackOf(0));
        Assert.False(Shown("P2"));
        Assert.False(Back());
    }

    [Fact]
    public void Back_on_a_blocking_page_answers_false_and_leaves_it_shown()
    {
        Show("Block", UIPageShowType.Single);
        // The same false as for an emptied level, but here nothing is popped; callers have to look
        // at the stack to tell the two apart.
        Assert.False(Back());
        Assert.True(Shown("Block"));
        Assert.Equal(["Block"], StackOf(0));
    }

    [Fact]
    public void Shows_on_one_level_never_hide_pages_of_another_and_back_works_per_level()
    {
        Show("P1", UIPageShowType.Single);
        Show("Up", UIPageShowType.Single);
        // P2 belongs to level 0 but is sent to level 1, where it hides Up, the page below it
        // there, and not P1.
        Show("P2", UIPageShowType.Single, 1);

        Assert.Equal(["P1"], StackOf(0));
        Assert.Equal(["Up", "P2"], StackOf(1));
        Assert.True(Shown("P1"));
        Assert.False(Shown("Up"));

        Assert.True(Back(1));
        Assert.True(Shown("Up"));
        Assert.True(Shown("P1"));
        Assert.Equal(["P1"], StackOf(0));
    }

    [Fact]
    public void A_page_shown_again_on_another_level_leaves_its_old_entry_behind()
    {
        Show("P1", UIPageShowType.Single);
        Show("P2", UIPageShowType.Additive);
        // P1 now has two entries, one on each level, but runs on level 1 only.
        Show("P1", UIPageShowType.Single, 1);
        Assert.Equal("Level_1", _scene.GetPage("P1")!.Transform.Parent!.SceneObject.Name);
        Assert.Equal(1, _scene.GetPageRunningLevel("P1"));

        _scene.HidePage("P1", true);
        // The pop works on the level where the page runs, so the older entry on level 0 stays.
        Assert.Equal(["P1", "P2"], StackOf(0));
        Assert.Empty(StackOf(1));
    }

    [Fact]
    public void Back_until_pops_to_the_named_page_or_empties_the_level()
    {
        Show("P1", UIPageShowType.Single);
        Show("P2", UIPageShowType.Single);
        Show("P3", UIPageShowType.Single);

        // P3 is on top already, so the target is met at once; the next call has to unwind P3 and
        // P2.
        Assert.True(Host.PumpUntilDone(_scene.BackPageUntil("P3")));
        Assert.True(Host.PumpUntilDone(_scene.BackPageUntil("P1")));
        Assert.Equal(["P1"], StackOf(0));
        Assert.True(Shown("P1"));
        Assert.False(Shown("P2") || Shown("P3"));

        // A name that is not on the stack is only known to be missing after everything has been
        // popped.
        Assert.False(Host.PumpUntilDone(_scene.BackPageUntil("nowhere")));
        Assert.Empty(StackOf(0));
        Assert.False(Host.PumpUntilDone(_scene.BackPageUntil("P1", -1)));
    }

    [Fact]
    public void Back_until_stops_at_an_entry_recorded_on_another_level()
    {
        Show("P1", UIPageShowType.Single);
        Show("P2", UIPageShowType.Additive);
        // P2 keeps its entry on level 0 while running on level 1. Unwinding level 0 meets that
        // entry first and stops, so nothing is popped.
        Show("P2", UIPageShowType.Single, 1);

        Assert.False(Host.PumpUntilDone(_scene.BackPageUntil("nowhere")));
        Assert.Equal(["P1", "P2"], StackOf(0));
    }

    [Fact]
    public void Hide_with_pop_destroys_a_when_pop_page_and_without_pop_keeps_it()
    {
        Show("Pop", UIPageShowType.Single);
        Assert.True(_scene.HidePage("Pop", false));
        // Gives a deferred destroy a frame to happen, so the check that follows would notice one.
        Host.Step();
        Assert.NotNull(_scene.GetPage("Pop"));

        Show("Pop", UIPageShowType.Single);
        Assert.True(_scene.HidePage("Pop", true));
        Host.Step();
        Assert.Null(_scene.GetPage("Pop"));
        Assert.True(_scene.HidePage("", true));
        Assert.False(_scene.HidePage("Pop", false));
    }

    [Fact]
    public void Hide_preview_page_hides_the_page_below_the_top_without_popping_it()
    {
        Show("P1", UIPageShowType.Single);
        Show("P2", UIPageShowType.Additive);
        _scene.GetPage("P2")!.HidePreviewPage();

        Assert.False(Shown("P1"));
        // Hiding alone does not touch the stack, so P1 keeps its place below P2.
        Assert.Equal(["P1", "P2"], StackOf(0));
    }

    [Fact]
    public void Page_back_goes_back_on_the_page_level_and_hide_ui_page_pops_it()
    {
        Show("Up", UIPageShowType.Single);
        Show("Up2", UIPageShowType.Single);
        Show("P3", UIPageShowType.Single, 1);
        // A page goes back on its own level, not on the one it was shown on.
        Assert.False(Host.PumpUntilDone(_scene.GetPage("P3")!.PageBack()));
        // Up2 belongs to level 1, whose top is P3, so P3 is popped and Up2 appears again.
        Assert.True(Host.PumpUntilDone(_scene.GetPage("Up2")!.PageBack()));
        Assert.Equal(["Up", "Up2"], StackOf(1));
        Assert.True(Shown("Up2"));

        _scene.GetPage("Up2")!.HideUIpage(true);
        Assert.Equal(["Up"], StackOf(1));
        Assert.False(Shown("Up2"));
    }

    [Fact]
    public void Show_of_a_shown_page_only_logs_and_leaves_the_stack()
    {
        Show("P1", UIPageShowType.Single);
        Show("P2", UIPageShowType.Additive);
        // The Additive show left P1 visible, so this request ends early, without moving P1 to the
        // top as it would for a hidden page.
        Show("P1", UIPageShowType.Single);

        Assert.Equal(["P1", "P2"], StackOf(0));
        Assert.Contains("[UI][Page[P1] Already Show]", Log.Messages);
    }

    [Fact]
    public void Unknown_page_faults_the_show_and_the_synchronous_load_raises()
    {
        // The call itself does not throw; the failure is held by the returned operation and
        // surfaces when it is pumped.
        var show = _scene.ShowPageAsync("Missing", UIPageShowType.Single);
        var fault = Assert.Throws<InvalidOperationException>(() => Host.PumpUntilDone(show));
        Assert.Equal("Can not find dynamic Page named:Missing,do you have registered in the scene:?", fault.Message);
        Assert.Throws<InvalidOperationException>(() => _scene.LoadPageSync("Missing"));
        Assert.Same(_scene.GetPage("P1"), _scene.LoadPageSync("P1"));
    }

    [Fact]
    public void Unload_destroys_hidden_pages_of_the_policy_and_shown_ones_only_when_asked()
    {
        var scene = Scene("Cache", children: [Page("A1", unload: "Auto"), Page("A2", unload: "Auto"), Page("N", unload: "Never")]);
        foreach (var name in new[] { "A1", "A2", "N" })
            scene.AddUI(Child(scene, name));
        foreach (var name in new[] { "A1", "A2", "N" })
            Host.PumpUntilDone(scene.ShowPageAsync(name, UIPageShowType.Additive));
        scene.HidePage("A1", false);

        // Only A1 is both Auto and hidden. It is destroyed immediately, so no frame is needed
        // before the check.
        scene.UnloadPages((int)UIPageUnLoadType.Auto, false, true);
        Assert.Null(scene.GetPage("A1"));
        Assert.NotNull(scene.GetPage("A2"));
        Assert.Contains("UnloadPages uiCache[3]", Log.Messages);

        // Now shown pages are included, but the destroy is deferred, hence the step. N survives
        // because its policy is Never.
        scene.UnloadPages((int)UIPageUnLoadType.Auto, true, false);
        Host.Step();
        Assert.Null(scene.GetPage("A2"));
        Assert.NotNull(scene.GetPage("N"));
        // Unloading clears pages, not stack entries, so the urls of destroyed pages remain.
        Assert.Equal(["A1", "A2", "N"], StackOfScene(scene, 0));
    }
}
