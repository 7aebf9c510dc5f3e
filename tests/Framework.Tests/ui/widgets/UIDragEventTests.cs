/*
 * Checks a drag component through real pointer gestures: its events, moving and recovering the
 * card, followers, the long-press mode, and the ways a drag can end early. The constructor places
 * a card inside a slot, AddDrag puts the component on it and logs its begin, move and end events,
 * and the pointer canvas plays the gesture. The log's order is asserted as one string. In
 * long-press mode the drag stays disabled until a UIPressEvent reports a long press, so that
 * component is added first.
 */
using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;

namespace Framework.Tests.ui.widgets;

[Collection(EngineCollection.Name)]
public sealed class UIDragEventTests : IDisposable
{
    private readonly PointerCanvas _ui = new();
    private readonly List<string> _log = new();
    private readonly RectTransform _slot;
    private readonly RectTransform _card;

    /// <summary>
    /// The slot's 200 plus the card's 10 put the card at 210, reaching to 310. Presses at 250
    /// therefore land on it, and 210 is the position that recovery is checked against.
    /// </summary>
    public UIDragEventTests()
    {
        _slot = PointerCanvas.AddBox("slot", _ui.Canvas.Transform, 200, 200, 300, 300);
        _card = PointerCanvas.AddBox("card", _slot, 10, 10, 100, 100);
    }

    public void Dispose() => _ui.Dispose();

    private string Log() => string.Join(", ", _log);

    /// <summary>
    /// In long-press mode the UIPressEvent must already be on the card, because waking the drag
    /// connects the two.
    /// </summary>
    private UIDragEvent AddDrag(bool longPressMode = false)
    {
        var obj = _card.SceneObject;
        // Inactive while set up: the long-press mode is read when the component wakes.
        obj.SetActive(false);
        var drag = obj.AddComponent<UIDragEvent>();
        drag._isLongPressDragEnable = longPressMode;
        obj.SetActive(true);
        foreach (var type in new[] { UIEventType.OnDragBegin, UIEventType.OnDraging, UIEventType.OnDragEnd })
            drag.AddUIEventListener(type, () => _log.Add(type.ToString()), forceAdd: true);
        return drag;
    }

    /// <summary>
    /// Presses at the first point, moves through the others and releases at the last, so at least
    /// one point is required.
    /// </summary>
    private void Drag(params (float X, float Y)[] path)
    {
        _ui.Press(path[0].X, path[0].Y);
        for (var i = 1; i < path.Length; i++)
            _ui.MoveTo(path[i].X, path[i].Y);
        _ui.Release(path[^1].X, path[^1].Y);
    }

    [Fact]
    public void A_drag_reports_begin_moves_and_end_with_the_pointer_world_position()
    {
        var drag = AddDrag();
        drag.SetBeginDragEvent((_, x, y) => _log.Add($"begin {x} {y}"));
        drag.SetDragEvent((_, x, y) => _log.Add($"drag {x} {y}"));
        drag.SetEndDragEvent((_, x, y) => _log.Add($"end {x} {y}"));

        _ui.Press(250, 250);
        // Five pixels are too few to count as a drag, so nothing is reported yet.
        _ui.MoveTo(255, 250);
        Assert.Empty(_log);
        // This one move both begins the drag and reports its first step, and begin carries the
        // current 280 rather than the pressed 250.
        _ui.MoveTo(280, 250);
        Assert.Same(drag, UIDragEvent.Current);
        Assert.NotNull(drag.pointerEvent);
        _ui.MoveTo(300, 260);
        _ui.Release(300, 260);

        // For each stage the event listener runs before the callback set for it.
        Assert.Equal("OnDragBegin, begin 280 250, OnDraging, drag 280 250, OnDraging, drag 300 260, OnDragEnd, end 300 260", Log());
        Assert.Null(UIDragEvent.Current);
        Assert.Null(drag.pointerEvent);
        // The card has not moved, because isDragMove is off.
        Assert.Equal(new Vector3(210, 210, 0), _card.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_moving_drag_lifts_the_card_onto_the_canvas_and_recovery_puts_it_back(bool ignoreRecoverAtEnd)
    {
        var drag = AddDrag();
        drag.isDragMove = true;
        drag.isEndRecover = true;
        // OnDragEnd is raised before the recovery is carried out, so a listener can still call it
        // off for this drag.
        if (ignoreRecoverAtEnd)
            drag.AddUIEventListener(UIEventType.OnDragEnd, drag.IgnoreEndRecover);

        _ui.Press(250, 250);
        _ui.MoveTo(400, 100);
        // Lifting changes the parent from the slot to the canvas.
        Assert.Same(_ui.Canvas.Transform, _card.Parent);
        // The card's position jumps to the pointer itself; the 40-pixel offset at which it was
        // grabbed is not kept.
        Assert.Equal(new Vector3(400, 100, 0), _card.Position);
        _ui.MoveTo(600, 500);
        Assert.Equal(new Vector3(600, 500, 0), _card.Position);
        _ui.Release(600, 500);

        // Ignoring the recovery only affects the parent, which stays the canvas. The position goes
        // back to 210 in both cases.
        Assert.Same(ignoreRecoverAtEnd ? _ui.Canvas.Transform : _slot, _card.Parent);
        Assert.Equal(new Vector3(210, 210, 0), _card.Position);
    }

    [Fact]
    public void A_follower_tracks_the_pointer_keeping_its_depth_and_returns_at_the_end()
    {
        var drag = AddDrag();
        var follower = new SceneObject("follower").Transform;
        // The depth of 7 differs from the pointer's 0, so overwriting Z would show.
        follower.Position = new Vector3(5, 5, 7);
        drag.followerTransform = follower;

        _ui.Press(250, 250);
        _ui.MoveTo(280, 260);
        Assert.Equal(new Vector3(280, 260, 7), follower.Position);
        _ui.MoveTo(320, 300);
        Assert.Equal(new Vector3(320, 300, 7), follower.Position);
        _ui.Release(320, 300);

        // The follower returns to where it was before the drag, without isEndRecover being set.
        Assert.Equal(new Vector3(5, 5, 7), follower.Position);
    }

    [Fact]
    public void In_long_press_mode_a_drag_begins_only_after_the_long_press_and_the_component_sleeps_again_after()
    {
        var press = _card.SceneObject.AddComponent<UIPressEvent>();
        press.longPressTime = 0.5f;
        var drag = AddDrag(longPressMode: true);
        // The component disables itself on waking and is only enabled by the long press.
        Assert.False(drag.Enabled);

        _ui.Press(250, 250, 0.1);
        // A move of 40 pixels would start an ordinary drag, but the press has not yet lasted 0.5
        // seconds.
        _ui.MoveTo(290, 250, 0.1);
        Assert.Empty(_log);
        // Five more frames of 0.1 seconds take the press past 0.5 seconds, which enables the drag.
        _ui.Hold(5, 0.1);
        Assert.True(drag.Enabled);
        _ui.MoveTo(320, 250, 0.1);
        _ui.Release(320, 250, 0.1);

        Assert.Equal("OnDragBegin, OnDraging, OnDragEnd", Log());
        // The end of the drag disables the component again, so the next drag needs its own long
        // press.
        Assert.False(drag.Enabled);
    }

    [Fact]
    public void In_long_press_mode_a_long_press_released_in_place_gives_the_drag_back_without_dragging()
    {
        var press = _card.SceneObject.AddComponent<UIPressEvent>();
        press.longPressTime = 0.5f;
        PointerEventData? pointer = null;
        // Keeps the event data of the release, so that its drag target can be examined afterwards.
        press.SetLongPressUpCallBack((e, _, _) => pointer = e);
        var drag = AddDrag(longPressMode: true);

        _ui.Press(250, 250, 0.1);
        _ui.Hold(6, 0.1);
        Assert.True(drag.Enabled);
        _ui.Release(250, 250, 0.1);

        Assert.Empty(_log);
        Assert.False(drag.Enabled);
        // The long press had made the card the pointer's drag target; releasing without a move has
        // to clear that again.
        Assert.Null(pointer!.pointerDrag);
    }

    [Fact]
    public void Destroying_a_long_press_drag_removes_its_listeners_from_the_press()
    {
        var press = _card.SceneObject.AddComponent<UIPressEvent>();
        press.longPressTime = 0.5f;
        var drag = AddDrag(longPressMode: true);

        // The press outlives the drag, so listeners left on it would call into a destroyed
        // component at the next long press.
        Objects.DestroyImmediate(drag);
        _ui.Press(250, 250, 0.1);
        // Six frames of 0.1 seconds outlast the long-press time, so a leftover listener would have
        // been called.
        _ui.Hold(6, 0.1);
        _ui.MoveTo(300, 250, 0.1);
        _ui.Release(300, 250, 0.1);

        Assert.Empty(_log);
        // The reference to the press is dropped too.
        Assert.Null(drag._uiPressEvent);
    }

    [Fact]
    public void Losing_focus_mid_drag_ends_it_and_the_rest_of_the_gesture_adds_nothing()
    {
        var hooks = new List<bool>();
        // The hook collects the focus values, to show that handling the drag does not swallow the
        // notification.
        GameEnv.INSTANCE.OnApplicationFocusAction = hooks.Add;
        var drag = AddDrag();
        drag.isEndRecover = true;
        drag.isDragMove = true;

        _ui.Press(250, 250);
        _ui.MoveTo(300, 250);
        // Losing focus ends the drag at once, with the button still down, and runs the recovery.
        _ui.Focus(false);

        Assert.Equal("OnDragBegin, OnDraging, OnDragEnd", Log());
        Assert.Equal([false], hooks);
        Assert.Null(UIDragEvent.Current);
        Assert.Equal(new Vector3(210, 210, 0), _card.Position);
        // The pointer still believes it is dragging, so moves and a release keep coming; none may
        // log another event or move the recovered card.
        _ui.MoveTo(350, 250);
        _ui.Release(350, 250);
        Assert.Equal("OnDragBegin, OnDraging, OnDragEnd", Log());
        Assert.Equal(new Vector3(210, 210, 0), _card.Position);
    }

    [Fact]
    public void A_second_begin_while_dragging_ends_the_first_drag_and_does_not_begin()
    {
        AddDrag();

        _ui.Press(250, 250);
        // A second button on the same card gives a second pointer gesture, which tries to begin
        // its own drag once the pointer moves.
        _ui.Press(250, 250, button: 1);
        _ui.MoveTo(300, 250);
        _ui.MoveTo(350, 250);
        _ui.Release(350, 250);
        _ui.Release(350, 250, button: 1);

        // Only one begin and one end are logged, although both buttons moved and were released.
        Assert.Equal("OnDragBegin, OnDraging, OnDragEnd", Log());
        Assert.Null(UIDragEvent.Current);
    }

    [Fact]
    public void Restore_ends_the_drag_in_progress()
    {
        var drag = AddDrag();

        _ui.Press(250, 250);
        _ui.MoveTo(300, 250);
        drag.Restore();
        // The second call finds no drag in progress and adds nothing, and neither does the release
        // that follows.
        drag.Restore();
        _ui.Release(300, 250);

        Assert.Equal("OnDragBegin, OnDraging, OnDragEnd", Log());
    }

    [Fact]
    public void An_untouchable_drag_reports_nothing()
    {
        var drag = AddDrag();
        // Touch is switched off before the gesture, so not even a begin gets through.
        drag.SetTouchEnable(false);

        Drag((250, 250), (300, 250), (350, 250));

        Assert.Empty(_log);
        Assert.Null(UIDragEvent.Current);
    }

    [Fact]
    public void A_designer_made_card_drags_after_a_long_press_on_its_grip()
    {
        // The reader finds component types by name, so those used in the document are registered
        // first.
        TypeRegistry.Register<PointerCanvas.Box>();
        TypeRegistry.Register<UIPressEvent>();
        TypeRegistry.Register<UIDragEvent>();
        // The drag refers to the press on its child "grip", which appears later in the document,
        // so the reference can only be resolved once the children are read. With the grip 20
        // pixels wide at the card's corner, only a press between 600 and 620 starts the gesture.
        var card = DocumentReader.ReadObject("""
            { "name": "card", "components": [
                { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [100, 100], "anchoredPosition": [600, 100] },
                { "type": "Box" },
                { "type": "UIDragEvent", "_isLongPressDragEnable": true, "isEndRecover": true, "isDragMove": true,
                  "_uiPressEvent": { "ref": "grip", "component": "UIPressEvent" } } ],
              "children": [ { "name": "grip", "components": [
                { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [20, 20] },
                { "type": "Box" },
                { "type": "UIPressEvent", "_longPressTime": 0.5 } ] } ] }
            """, "card.json", _ui.Canvas.Transform);
        var drag = card.GetComponent<UIDragEvent>()!;
        drag.AddUIEventListener(UIEventType.OnDragBegin, () => _log.Add("begin"), forceAdd: true);
        drag.AddUIEventListener(UIEventType.OnDragEnd, () => _log.Add("end"), forceAdd: true);
        Assert.False(drag.Enabled);

        _ui.Press(610, 110, 0.1);
        _ui.Hold(6, 0.1);
        Assert.True(drag.Enabled);
        _ui.MoveTo(700, 300, 0.1);
        // The press is on the grip, yet it is the card carrying the drag component that moves.
        Assert.Equal(new Vector3(700, 300, 0), card.Transform.Position);
        _ui.Release(700, 300, 0.1);

        Assert.Equal("begin, end", Log());
        // isEndRecover takes the card back to its anchored position of 600, 100.
        Assert.Equal(new Vector3(600, 100, 0), card.Transform.Position);
        Assert.False(drag.Enabled);
    }

    [Fact]
    public void Losing_focus_ends_the_press_before_the_drag()
    {
        GameEnv.INSTANCE.OnApplicationFocusAction = focused => _log.Add("hook " + focused);
        var press = _card.SceneObject.AddComponent<UIPressEvent>();
        press.AddUIEventListener(UIEventType.OnPressUp, () => _log.Add("OnPressUp"));
        AddDrag();

        _ui.Press(250, 250);
        _ui.MoveTo(300, 250);
        _ui.Focus(false);

        // One focus loss is handled in a fixed order: the application hook, then the press, then
        // the drag. Code that reacts to a drag's end can rely on the press being over.
        Assert.Equal("OnDragBegin, OnDraging, hook False, OnPressUp, OnDragEnd", Log());
    }
}
