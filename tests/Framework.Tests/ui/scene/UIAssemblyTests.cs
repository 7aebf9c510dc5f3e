/*
 * Checks how a UIPage shows, hides, fires events, destroys itself and reacts to the escape key.
 * Simple cases build a bare page with NewPage, while those that depend on a UI scene, an unload
 * policy or a back type build one from a template through the base class helpers. Record makes the
 * page's show and hide events land in Events as "P:OnShowBegin" and the like, and Host.Step
 * advances frames, so the tests compare order as well as timing.
 */
using Framework.Tests.support;

namespace Framework.Tests.ui.scene;

[Collection(EngineCollection.Name)]
public sealed class UIAssemblyTests : UISceneTestBase
{
    /// <summary>
    /// The page is active but not yet shown; unless Show is called before its first frame, that
    /// frame switches its object off.
    /// </summary>
    private UIPage NewPage(string name = "P")
    {
        var page = new SceneObject(name).AddComponent<UIPage>();
        Record(page, ShowHide);
        return page;
    }

    [Fact]
    public void Page_not_shown_before_its_first_frame_deactivates_itself()
    {
        var hidden = NewPage("hidden");
        var shown = NewPage("shown");
        shown.Show(false);
        Host.Step();

        Assert.False(hidden.SceneObject.ActiveSelf);
        Assert.True(shown.SceneObject.ActiveSelf);
        Assert.True(shown.isActive);
    }

    [Fact]
    public void Show_fires_begin_activates_calls_back_then_fires_end_and_a_second_show_only_logs()
    {
        var page = NewPage();
        Host.Step();
        // The callback runs between the begin and end events, with the object already active. The
        // second call finds the page shown, so it only logs and drops its callback.
        page.Show(false, () => Events.Add("callback active=" + page.SceneObject.ActiveSelf));
        page.Show(false, () => Events.Add("second callback"));
        Host.Step();

        Assert.Equal(["P:OnShowBegin", "callback active=True", "P:OnShowEnd"], Events);
        Assert.Contains("[UI][Page[P] Already Show]", Log.Messages);
    }

    [Fact]
    public void Show_as_back_page_fires_only_show_back_when_shown_and_a_normal_show_when_hidden()
    {
        var page = NewPage();
        Host.Step();
        page.Show(true, () => Events.Add("callback"));
        // The marker separates the two calls: before it the hidden page gets the full show
        // sequence, after it the shown page gets just OnShowBack.
        Events.Add("|");
        page.Show(true, () => Events.Add("never"));

        Assert.Equal(["P:OnShowBegin", "callback", "P:OnShowEnd", "|", "P:OnShowBack"], Events);
    }

    [Fact]
    public void Hide_delay_fires_begin_at_once_and_end_after_the_scaled_wait_restarted_by_a_second_call()
    {
        var page = NewPage();
        page.Show(false);
        Events.Clear();

        // The first wait would end at 0.5, but the second call at 0.3 moves the end to 0.8. At 0.6
        // the page is therefore still active, and the step to 0.9 ends it. The Show call in
        // between neither fires an event nor stops the pending hide, because the page still counts
        // as shown.
        page.HideDelay(0.5f);
        Host.Step(0.3);
        Assert.True(page.isActive);
        page.HideDelay(0.5f);
        page.Show(false);
        Host.Step(0.3);
        Assert.Equal(["P:OnHideBegin", "P:OnHideBegin"], Events);
        Host.Step(0.3);

        Assert.Equal(["P:OnHideBegin", "P:OnHideBegin", "P:OnHideEnd"], Events);
        Assert.False(page.isActive);
        Assert.False(page.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Custom_event_hook_fires_the_next_event_once_until_reset()
    {
        var page = NewPage();
        var asked = 0;
        page.GetUIEvents.AddEventListener("b", () => Events.Add("b"), forceAdd: true);
        // This listener must stay silent: the hook answers "a" with the next event "b", which is
        // fired in its place.
        page.GetUIEvents.AddEventListener("a", () => Events.Add("a itself"), forceAdd: true);
        page.onCustomEvent = name =>
        {
            asked++;
            return name == "a" ? new UIAssembly.UICustomEventResult { TriggerOnce = true, NextEventName = "b" } : UIAssembly.UICustomEventResult.Default;
        };

        // The first "a" asks the hook and fires "b"; the second is blocked without asking.
        // Resetting "a", then resetting with an empty name, allows one more each time, making
        // three. "other" has no such limit and asks twice, which gives 5 questions and three "b"
        // entries.
        page.FireCustomEvent("a");
        page.FireCustomEvent("a");
        Assert.Equal(["b"], Events);
        Assert.Equal(1, asked);
        page.ResetCustomEvent("a");
        page.FireCustomEvent("a");
        page.ResetCustomEvent("");
        page.FireCustomEvent("a");
        page.FireCustomEvent("other");
        page.FireCustomEvent("other");

        Assert.Equal(["b", "b", "b"], Events);
        Assert.Equal(5, asked);
    }

    [Fact]
    public void Event_entries_are_found_by_type_or_default_name_and_missing_ones_are_ignored()
    {
        var page = NewPage();
        page.FireUIEvent("OnShowBegin");
        page.FireUIEvent("missing");
        // Without forceAdd a listener for a missing entry is dropped and no entry is created, so
        // firing the event afterwards does nothing.
        page.GetUIEvents.AddEventListener("missing", () => Events.Add("never"));
        page.FireUIEvent("missing");

        Assert.Equal(["P:OnShowBegin"], Events);
        Assert.Null(page.GetUIEvents.EnsureEntry(""));
        Assert.Equal("OnEscape", new UIAssembly.UIEventEntry(UIAssembly.UIEventType.OnEscape).eventName);
        Assert.Equal(UIAssembly.UIEventType.Custom, new UIAssembly.UIEventEntry("x").eventType);
    }

    /// <summary>
    /// WhenPop reacts to the OnPopup event, WhenHide to hiding, and Never to neither, even when
    /// both happen.
    /// </summary>
    [Theory]
    [InlineData("WhenPop", true, false, true)]
    [InlineData("WhenPop", false, false, false)]
    [InlineData("WhenHide", false, true, true)]
    [InlineData("Never", true, true, false)]
    public void Pages_with_pop_or_hide_policies_destroy_themselves_at_the_end_of_the_frame(string policy, bool popup, bool hide, bool destroyed)
    {
        var scene = Scene(children: Page("P", unload: policy));
        var page = Child(scene, "P");
        page.Show(false);
        if (hide)
            page.Hide();
        if (popup)
            page.FireUIEvent(UIAssembly.UIEventType.OnPopup);
        // Destruction is put off to the end of the frame, so the page is still alive right after
        // the trigger.
        Assert.True(page.IsAlive());
        Host.Step();

        Assert.Equal(destroyed, !page.IsAlive());
    }

    [Fact]
    public void Page_finds_its_ui_scene_through_inactive_ancestors()
    {
        // The holder is inactive, so the page has to find its scene by walking up the parents
        // without skipping inactive ones.
        var scene = Scene(children: $$"""{ "name": "holder", "active": false, "children": [ {{Page("P")}} ] }""");
        var page = scene.Transform.Find("holder/P")!.SceneObject.GetComponent<UIPage>()!;

        Assert.Same(scene, page.attachedScene);
        Assert.Same(scene, page.uiScene);
        Assert.Same(page, page.attachedUIAssembly);
    }

    /// <summary>
    /// Support fires the event and calls the hook, SupportCustom fires only the event, and
    /// NonSupportBlock does neither. With escape disabled even a Support page stays silent.
    /// </summary>
    [Theory]
    [InlineData("Support", true, true, true)]
    [InlineData("SupportCustom", true, false, true)]
    [InlineData("NonSupportBlock", false, false, true)]
    [InlineData("Support", false, false, false)]
    public void Escape_on_the_top_page_fires_its_event_and_for_support_pages_the_hook(string backType, bool escapeEvent, bool hook, bool enabled)
    {
        var scene = Scene(children: Page("P", backType));
        var escaped = new List<string>();
        UIPage.OnPageEscape = escaped.Add;
        UIPage.SetEscapeEnable(enabled);
        Host.PumpUntilDone(scene.ShowPageAsync("P", UIPageShowType.Single));
        var page = scene.GetPage("P")!;
        // The listener is added after the page is shown but before the key is fed; the key press
        // takes effect in the following step.
        page.EnsureUIEvent(UIAssembly.UIEventType.OnEscape).AddListener(() => Events.Add("escape"));

        Input.FeedKey(KeyCode.Escape, true);
        Host.Step();

        Assert.Equal(escapeEvent, Events.Contains("escape"));
        Assert.Equal(hook ? ["P"] : [], escaped);
    }
}
