/*
 * Checks which objects receive pointer, drag, drop, hover and selection events, and in what order.
 * Tests place boxes carrying small handler components on a PointerCanvas, simulate presses, moves
 * and releases, and compare the resulting log with one expected string. The handlers all write to
 * the shared static _log, each entry prefixed with the object's name, so the string shows both
 * receiver and sequence.
 */
using System.Globalization;
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.ui.events;

[Collection(EngineCollection.Name)]
public sealed class PointerDispatchTests : IDisposable
{
    /// <summary>
    /// Static because the handler components are created from their type alone and get no reference
    /// to the test. xUnit builds a new instance per test, and the constructor then swaps in an
    /// empty log.
    /// </summary>
    private static CallLog _log = new();
    private readonly PointerCanvas _ui = new();

    public PointerDispatchTests() => _log = new CallLog();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Handles press, click and drag but not drop or hover, so a box with this component can be
    /// both the pressed and the dragged object.
    /// </summary>
    private class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IInitializePotentialDragHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int LastClickCount;
        /// <summary>
        /// Applied in OnInitializePotentialDrag, which arrives at the press, before any movement is
        /// compared with the threshold.
        /// </summary>
        public bool TurnThresholdOff;

        public void OnPointerDown(PointerEventData e) => _log.Add($"{Name}.down");
        public void OnPointerUp(PointerEventData e) => _log.Add($"{Name}.up");

        public void OnPointerClick(PointerEventData e)
        {
            LastClickCount = e.clickCount;
            _log.Add($"{Name}.click");
        }

        public void OnInitializePotentialDrag(PointerEventData e)
        {
            _log.Add($"{Name}.init");
            if (TurnThresholdOff)
                e.useDragThreshold = false;
        }

        public void OnBeginDrag(PointerEventData e) => _log.Add($"{Name}.begin");
        public void OnDrag(PointerEventData e) => _log.Add($"{Name}.drag");
        public void OnEndDrag(PointerEventData e) => _log.Add($"{Name}.end");
    }

    private sealed class ClickOnly : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => _log.Add($"{Name}.click");
    }

    private sealed class DownOnly : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => _log.Add($"{Name}.down");
    }

    private sealed class DropTarget : Behaviour, IDropHandler
    {
        /// <summary>
        /// A drop happens only at the end of a drag, so pointerDrag is set here; logging its name
        /// shows which object was dropped.
        /// </summary>
        public void OnDrop(PointerEventData e) => _log.Add($"{Name}.drop({e.pointerDrag!.Name})");
    }

    private sealed class Hover : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public void OnPointerEnter(PointerEventData e) => _log.Add($"{Name}.enter");
        public void OnPointerExit(PointerEventData e) => _log.Add($"{Name}.exit");
    }

    [Fact]
    public void Press_move_within_threshold_then_release_clicks_without_dragging()
    {
        PointerCanvas.AddBox("button", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(Recorder));

        _ui.Press(10, 10);
        // Nine pixels from the press still count as a click.
        _ui.MoveTo(19, 10);
        _ui.Release(19, 10);

        Assert.Equal("button.down, button.init, button.up, button.click", _log.ToString());
    }

    [Fact]
    public void Drag_past_threshold_begins_drags_then_release_over_target_drops_and_ends()
    {
        var root = _ui.Canvas.Transform;
        PointerCanvas.AddBox("handle", root, 0, 0, 100, 100, typeof(Recorder));
        PointerCanvas.AddBox("target", root, 300, 0, 100, 100, typeof(DropTarget));

        _ui.Press(10, 10);
        // Five pixels log nothing. The next move is 15 pixels from the press and yields both begin
        // and the first drag; the one after it yields the second drag.
        _ui.MoveTo(15, 10);
        _ui.MoveTo(25, 10);
        _ui.MoveTo(310, 10);
        // The drop reaches the target before the dragged object hears its end, and no click
        // follows although the handle could take one.
        _ui.Release(310, 10);

        Assert.Equal("handle.down, handle.init, handle.begin, handle.drag, handle.drag, handle.up, target.drop(handle), handle.end", _log.ToString());
    }

    [Fact]
    public void Drag_taken_by_a_parent_releases_the_pressed_child_without_click()
    {
        var list = PointerCanvas.AddBox("list", _ui.Canvas.Transform, 0, 0, 400, 400, typeof(Recorder));
        // The item handles no drag events, so the drag falls to the list above it. Once that drag
        // begins the item loses its press, and the release brings it no click.
        PointerCanvas.AddBox("item", list, 0, 0, 100, 100, typeof(ClickOnly), typeof(DownOnly));

        _ui.Press(10, 10);
        _ui.MoveTo(10, 30);
        _ui.Release(10, 30);

        Assert.Equal("item.down, list.init, list.begin, list.drag, list.end", _log.ToString());
    }

    [Fact]
    public void Press_goes_to_the_first_parent_that_handles_down_or_else_click()
    {
        var root = _ui.Canvas.Transform;
        var clickable = PointerCanvas.AddBox("clickable", root, 0, 0, 100, 100, typeof(ClickOnly));
        PointerCanvas.AddBox("label", clickable, 0, 0, 50, 50);
        var pressable = PointerCanvas.AddBox("pressable", root, 200, 0, 100, 100, typeof(DownOnly), typeof(ClickOnly));
        var middle = PointerCanvas.AddBox("middle", pressable, 0, 0, 80, 80, typeof(ClickOnly));
        PointerCanvas.AddBox("leaf", middle, 0, 0, 50, 50);

        // The label has no handlers, so the press climbs to its parent.
        _ui.Click(10, 10);
        // From the leaf, the nearest click handler is middle, but the search for a down handler
        // runs up the whole chain first and finds pressable.
        _ui.Click(210, 10, 1);

        // The down handler above wins the press, so the click handler below it does not click.
        Assert.Equal("clickable.click, pressable.down", _log.ToString());
    }

    [Theory]
    [InlineData(0.1, 2)]
    [InlineData(0.29, 2)]
    [InlineData(0.31, 1)]
    public void Second_press_within_the_click_interval_counts_up(double gap, int expected)
    {
        var button = PointerCanvas.AddBox("button", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(Recorder)).SceneObject.GetComponent<Recorder>()!;

        _ui.Press(10, 10, 0.01);
        _ui.Release(10, 10, 0.01);
        // The release already used 0.01 of the time, so subtracting it makes the two presses
        // exactly gap apart. The rows at 0.29 and 0.31 sit on either side of the interval.
        _ui.Press(10, 10, gap - 0.01);
        _ui.Release(10, 10, 0.01);

        Assert.Equal(expected, button.LastClickCount);
    }

    [Fact]
    public void Threshold_turned_off_at_press_begins_the_drag_on_the_first_pixel()
    {
        var r = PointerCanvas.AddBox("handle", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(Recorder)).SceneObject.GetComponent<Recorder>()!;
        r.TurnThresholdOff = true;

        _ui.Press(10, 10);
        // A single pixel would stay under the normal threshold, as the nine-pixel click test
        // shows.
        _ui.MoveTo(11, 10);

        Assert.Equal("handle.down, handle.init, handle.begin, handle.drag", _log.ToString());
    }

    [Fact]
    public void Drag_handed_over_by_code_during_the_press_goes_to_the_new_receiver()
    {
        var root = _ui.Canvas.Transform;
        PointerCanvas.AddBox("pressed", root, 0, 0, 100, 100, typeof(DownOnly));
        // Placed far from the pointer, so the events it logs can only come from the handover.
        var other = PointerCanvas.AddBox("other", root, 300, 300, 10, 10, typeof(Recorder)).SceneObject;
        _ui.Press(10, 10);
        var data = ((PointerInputModule)_ui.EventSystem.currentInputModule!).GetPointerData(PointerInputModule.kMouseLeftId)!;
        // The pressed box has no drag handler, so the receiver is set by hand on the left button's
        // data. It gets begin, drag and end, but no init, since that is sent at the press.
        data.pointerDrag = other;
        _ui.MoveTo(10, 40);
        _ui.Release(10, 40);

        Assert.Equal("pressed.down, other.begin, other.drag, other.end", _log.ToString());
    }

    [Fact]
    public void Enter_and_exit_follow_the_hierarchy_up_to_the_common_parent()
    {
        var root = _ui.Canvas.Transform;
        var panel = PointerCanvas.AddBox("panel", root, 0, 0, 200, 200, typeof(Hover));
        PointerCanvas.AddBox("a", panel, 0, 0, 50, 50, typeof(Hover));
        PointerCanvas.AddBox("b", panel, 100, 0, 50, 50, typeof(Hover));

        // Entering goes from the child up to the panel. Between a and b the panel is the common
        // parent and hears nothing; at (110, 150) only b is left, and the last move leaves the
        // panel too.
        _ui.MoveTo(10, 10);
        _ui.MoveTo(110, 10);
        _ui.MoveTo(110, 150);
        _ui.MoveTo(600, 600);

        Assert.Equal("a.enter, panel.enter, a.exit, b.enter, b.exit, panel.exit", _log.ToString());
    }

    [Fact]
    public void Selection_sends_deselect_then_select_and_a_press_elsewhere_deselects()
    {
        var root = _ui.Canvas.Transform;
        var first = PointerCanvas.AddBox("first", root, 0, 0, 100, 100, typeof(Selectee)).SceneObject;
        var second = PointerCanvas.AddBox("second", root, 200, 0, 100, 100, typeof(Selectee)).SceneObject;

        _ui.EventSystem.SetSelectedGameObject(first);
        _ui.EventSystem.SetSelectedGameObject(second);
        // The point lies outside both boxes, so the press selects nothing and the current
        // selection is cleared.
        _ui.Click(600, 600);

        Assert.Null(_ui.EventSystem.currentSelectedGameObject);
        Assert.Equal("first.select, first.deselect, second.select, second.deselect", _log.ToString());
    }

    [Fact]
    public void Event_trigger_entries_fire_for_their_event_id()
    {
        var trigger = PointerCanvas.AddBox("trigger", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(EventTrigger)).SceneObject.GetComponent<EventTrigger>()!;
        var down = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        // The invariant culture fixes the separator, so the logged position reads the same on
        // every machine.
        down.callback.AddListener(e => _log.Add("down " + ((PointerEventData)e).position.ToString(null, CultureInfo.InvariantCulture)));
        var click = new EventTrigger.Entry { eventID = EventTriggerType.PointerClick };
        click.callback.AddListener(_ => _log.Add("click"));
        trigger.triggers.Add(down);
        trigger.triggers.Add(click);

        _ui.Click(10, 20);

        Assert.Equal("down <10, 20>, click", _log.ToString());
    }

    private sealed class Selectee : Behaviour, ISelectHandler, IDeselectHandler
    {
        public void OnSelect(BaseEventData e) => _log.Add($"{Name}.select");
        public void OnDeselect(BaseEventData e) => _log.Add($"{Name}.deselect");
    }
}
