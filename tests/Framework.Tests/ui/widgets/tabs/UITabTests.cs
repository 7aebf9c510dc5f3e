/*
 * Checks how a UITab group and its UITabItem children agree on one selection, mainly by the order
 * in which they raise events. BuildGroup and AddItem connect every listener and link probe to the
 * shared _log, and Recorded joins the entries into one string and empties the log. A test
 * therefore brings the group up, drains what that recorded, acts, and compares a single string
 * that fixes both content and order. Selecting by click and selecting through SelectTab take
 * different paths, with different orders, and both are pinned here.
 */
using Framework.Tests.support;
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Tests.ui.widgets.tabs;

[Collection(EngineCollection.Name)]
public sealed class UITabTests : IDisposable
{
    private readonly PointerCanvas _ui = new();
    private readonly List<string> _log = new();
    private readonly List<UITabItem> _items = new();
    private UITab _tab = null!;

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// A group with items A, B, … side by side (100 px each from x = 0), each linking one object that records
    /// its activation; built inactive and then activated, as a loading scene brings it up.
    /// </summary>
    private void BuildGroup(int count = 3, bool gameRunning = false)
    {
        // This flag is global and decides whether the group selects an item by itself, so it is
        // set on each build before the group becomes active.
        GameEnv.INSTANCE.IsGameRunning = gameRunning;
        var group = PointerCanvas.AddRect("tabs", _ui.Canvas.Transform, 0, 0, 300, 100).SceneObject;
        // While the group is inactive its start-up code waits, so the items and listeners are in
        // place before anything is raised.
        group.SetActive(false);
        _tab = group.AddComponent<UITab>();
        _tab.onTabSelected.AddListener(index => _log.Add("tab " + index));
        for (var i = 0; i < count; i++)
            AddItem(((char)('A' + i)).ToString());
        group.SetActive(true);
    }

    private UITabItem AddItem(string name)
    {
        // The count of existing items gives the position: A covers x 0 to 100, B 100 to 200 and C
        // 200 to 300. A click at (150, 50) therefore hits B.
        var rect = PointerCanvas.AddBox(name, _tab.Transform, 100 * _items.Count, 0, 100, 100, typeof(Button), typeof(UITabItem));
        var item = rect.SceneObject.GetComponent<UITabItem>()!;
        item.onSelected.AddListener(() => _log.Add(name + " selected"));
        item.onUnselected.AddListener(() => _log.Add(name + " unselected"));
        var link = new SceneObject(name + " link", typeof(ActivationProbe));
        // The probe is already enabled when it gets its log, so its first activation goes
        // unrecorded.
        link.GetComponent<ActivationProbe>()!.Log = _log;
        item.AddLinkObject(link);
        // The same link is added twice; the expected logs hold one entry per change, so a
        // duplicate must not show up.
        item.AddLinkObject(link);
        _items.Add(item);
        return item;
    }

    /// <summary>
    /// Reading empties the log, so each comparison covers only what happened since the previous
    /// one.
    /// </summary>
    private string Recorded()
    {
        var text = string.Join(", ", _log);
        _log.Clear();
        return text;
    }

    private void StartWithFirstSelected()
    {
        BuildGroup();
        _ui.Host.Step();
        Assert.Equal(0, _tab.SelectedIndex);
        Recorded();
    }

    [Theory]
    [InlineData(false, 0, "A selected, A link on, tab 0")]
    [InlineData(true, -1, "")]
    public void Before_its_first_frame_a_group_selects_its_first_item_only_while_the_game_is_not_running(bool running, int selected, string firstFrame)
    {
        BuildGroup(count: 2, gameRunning: running);
        // Activation puts each item into the unselected state and hides its link, whether or not
        // the game is running. The selection follows only with the first frame.
        Assert.Equal("A unselected, A link off, B unselected, B link off", Recorded());

        _ui.Host.Step();

        Assert.Equal(firstFrame, Recorded());
        Assert.Equal(selected, _tab.SelectedIndex);
    }

    [Fact]
    public void Clicking_an_item_raises_its_selection_before_the_previous_items_deselection_and_shows_its_links_last()
    {
        StartWithFirstSelected();

        _ui.Click(150, 50);

        // On a click the item raises its own event first and then informs the group, which
        // deselects A and reports the tab; B's link is shown once that is done.
        Assert.Equal("B selected, A unselected, A link off, tab 1, B link on", Recorded());
        Assert.Equal((false, true), (_items[0].isSelected, _items[1].isSelected));
        Assert.Same(_items[1], _tab.selected);
    }

    [Fact]
    public void SelectTab_deselects_the_previous_item_first_and_tells_the_group_last_and_ignores_a_missing_index()
    {
        StartWithFirstSelected();

        _tab.SelectTab(2);
        // Through SelectTab the group leads: A is fully deselected first, then C is selected with
        // its link, and the tab event closes the sequence.
        Assert.Equal("A unselected, A link off, C selected, C link on, tab 2", Recorded());

        _tab.SelectTab(5);
        _tab.SelectTab(-1);
        _tab.Reset();
        // Indices 5 and -1 lie outside the three items, and Reset raises no event here either; tab
        // 2 stays selected.
        Assert.Equal("", Recorded());
        Assert.Equal(2, _tab.SelectedIndex);
    }

    [Fact]
    public void Reselecting_raises_nothing_unless_forced_and_a_forced_reselection_raises_both_events_again()
    {
        StartWithFirstSelected();

        _tab.SelectTab(0);
        _tab.SelectCurrentTab(false, false);
        _ui.Click(50, 50);
        Assert.Equal("", Recorded());

        // A forced reselection raises the item's event again, and ignoreTabSelected decides
        // whether the group's event follows. No link entry appears because the link is already
        // shown.
        _tab.SelectTab(0, forceSelect: true, ignoreTabSelected: false);
        Assert.Equal("A selected, tab 0", Recorded());

        _tab.SelectCurrentTab(forceSelect: true, ignoreTabSelected: true);
        Assert.Equal("A selected", Recorded());
    }

    [Fact]
    public void An_unselectable_item_becomes_the_groups_selection_without_being_selected_and_ignores_clicks()
    {
        StartWithFirstSelected();
        _items[1].selectAble = false;

        _tab.SelectTab(1);
        Assert.Equal("A unselected, A link off, tab 1", Recorded());
        Assert.Same(_items[1], _tab.selected);
        // The group and the item deliberately disagree here: the group points to B, while B itself
        // never enters the selected state.
        Assert.False(_items[1].isSelected);

        _ui.Click(150, 50);
        Assert.Equal("", Recorded());
    }

    [Fact]
    public void An_item_outside_a_group_reports_it_and_stays_unselected()
    {
        using var log = new LogCapture();
        var item = new SceneObject("loose", typeof(UITabItem)).GetComponent<UITabItem>()!;
        item.onSelected.AddListener(() => _log.Add("selected"));

        item.SelectSelf(false);

        Assert.Equal(["[Default][UITabItem should be under UITab]"], log.Errors);
        Assert.False(item.isSelected);
        Assert.Empty(_log);
    }

    [Fact]
    public void Items_added_later_join_the_list_in_child_order()
    {
        StartWithFirstSelected();
        Assert.Equal(3, _tab.Count);

        var late = AddItem("D");
        // Moving A to the end makes the child order B, C, D, A, so D has index 2 and A index 3.
        // Indices follow the hierarchy and not the order of adding.
        _items[0].Transform.SetAsLastSibling();

        Assert.Equal(4, _tab.Count);
        Assert.Equal(3, _tab.IndexOfItem(_items[0]));
        Assert.Same(late, _tab.GetItem(2));
        Assert.Equal(2, _tab.IndexOfItem(late));
    }

    [Fact]
    public void Destroying_an_item_stops_its_button_and_events_and_forgets_its_links()
    {
        StartWithFirstSelected();
        var b = _items[1];
        // The button is fetched beforehand because only the item component is destroyed; the
        // button lives on and can still be invoked.
        var button = b.button!;

        Objects.DestroyImmediate(b);
        button.onClick.Invoke();

        Assert.Equal("", Recorded());
        Assert.Equal((0, 0, 0), (button.onClick.ListenerCount, b.onSelected.ListenerCount, b.linkObjList.Count));
    }

    [Fact]
    public void Destroying_the_group_drops_its_items_listeners_and_selection()
    {
        StartWithFirstSelected();

        Objects.DestroyImmediate(_tab);

        // The destroyed component is still an ordinary C# object, so its cleared state can be
        // read.
        Assert.Equal((0, 0, -1), (_tab.Count, _tab.onTabSelected.ListenerCount, _tab.SelectedIndex));
        Assert.Null(_tab.selected);
    }

    /// <summary>Records when its object is shown or hidden.</summary>
    public sealed class ActivationProbe : Behaviour
    {
        public List<string>? Log { get; set; }

        /// <summary>
        /// Log is null until AddItem assigns it, hence the null check; the object name "A link"
        /// becomes the entry "A link on".
        /// </summary>
        protected override void OnEnable() => Log?.Add(Name.Replace(" link", "", StringComparison.Ordinal) + " link on");

        protected override void OnDisable() => Log?.Add(Name.Replace(" link", "", StringComparison.Ordinal) + " link off");
    }
}
