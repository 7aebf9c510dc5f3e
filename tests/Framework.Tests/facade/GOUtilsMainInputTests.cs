/*
 * Checks the click, drag, press and selectable calls of GOUtilsMain by driving a simulated pointer
 * over boxes on a canvas. Callbacks write into a shared log, and the joined text fixes which of
 * them ran, in what order and, for long presses, at what time. Pointer positions matter, since an
 * event reaches a box only when the pointer is over it. Press timing depends on the frame length,
 * so holds are counted in frames of 1/8 s.
 */
using System.Globalization;
using GameEngine.UI;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainInputTests : IDisposable
{
    private readonly PointerCanvas _ui = new();
    private readonly List<string> _log = new();
    /// <summary>
    /// Set by the listener in PressBox at each press and read by Elapsed, so logged times count
    /// from the press rather than from the start of the host.
    /// </summary>
    private float _pressedAt;

    public void Dispose() => _ui.Dispose();

    private string Log() => string.Join(", ", _log);

    private SceneObject Box(string name, float x, float y, float size, params Type[] components) =>
        PointerCanvas.AddBox(name, _ui.Canvas.Transform, x, y, size, size, components).SceneObject;

    /// <summary>A designer-made button whose click calls its receiver, read from a document as a template is.</summary>
    private SceneObject WiredButton()
    {
        // The document below names these two types, so they are registered before it is read.
        TypeRegistry.Register<PointerCanvas.Box>();
        TypeRegistry.Register<ClickReceiver>();
        var obj = DocumentReader.ReadObject("""
            { "name": "button", "components": [
                { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [100, 100] },
                { "type": "Box" },
                { "type": "ClickReceiver" },
                { "type": "Button", "onClick": { "PersistentCalls": [ { "Target": { "ref": "", "component": "ClickReceiver" }, "MethodName": "Take" } ] } } ] }
            """, "button.json", _ui.Canvas.Transform);
        // The reader creates the receiver without a log. Until this is set, a wired click would
        // leave no trace.
        obj.GetComponent<ClickReceiver>()!.Log = _log;
        return obj;
    }

    [Fact]
    public void AddClickEvent_is_false_without_a_button_and_a_clicked_button_calls_the_added_listeners()
    {
        var plain = Box("plain", 200, 0, 100);
        var button = Box("button", 0, 0, 100, typeof(Button));

        Assert.False(GOUtilsMain.AddClickEvent(plain, () => _log.Add("plain")));
        Assert.False(GOUtilsMain.AddClickEvent(null, () => _log.Add("none")));
        // The answer says whether there is a button; a missing listener adds nothing to it.
        Assert.True(GOUtilsMain.AddClickEvent(button, null));
        Assert.True(GOUtilsMain.AddClickEvent(button, () => _log.Add("a")));
        Assert.True(GOUtilsMain.AddClickEvent(button, () => _log.Add("b")));
        // The first click lands on the plain box and must log nothing, the second on the button at
        // (0, 0) to (100, 100).
        _ui.Click(250, 50);
        _ui.Click(50, 50);

        Assert.Equal("a, b", Log());
        Assert.Null(plain.GetComponent<Button>());
    }

    [Theory]
    [InlineData("remove one", "wired, b")]
    [InlineData("remove all", "wired")]
    [InlineData("set callback", "wired, c")]
    [InlineData("set none", "wired")]
    public void Run_time_click_listeners_go_one_or_all_at_a_time_while_the_designer_wired_call_stays(string operation, string expected)
    {
        var button = WiredButton();
        // Kept in a variable because removing a single listener needs the same delegate that was
        // added.
        Action a = () => _log.Add("a");
        GOUtilsMain.AddClickEvent(button, a);
        GOUtilsMain.AddClickEvent(button, () => _log.Add("b"));

        switch (operation)
        {
            case "remove one": GOUtilsMain.RemoveClickEvent(button, a); break;
            case "remove all": GOUtilsMain.RemoveClickEvent(button); break;
            // Setting a callback replaces both "a" and "b" with "c", and setting null just removes
            // them. The wired call comes first in the log in each case.
            case "set callback": GOUtilsMain.SetObjectClickCallBack(button, () => _log.Add("c")); break;
            default: GOUtilsMain.SetObjectClickCallBack(button, null); break;
        }
        _ui.Click(50, 50);

        Assert.Equal(expected, Log());
    }

    [Fact]
    public void AddDragEvent_adds_the_drag_component_whose_callbacks_a_drag_fires_and_missing_callbacks_clear()
    {
        var card = Box("card", 200, 200, 100);

        GOUtilsMain.AddDragEvent(card, (_, x, y) => _log.Add($"begin {x} {y}"), (_, x, y) => _log.Add($"drag {x} {y}"),
            (_, x, y) => _log.Add($"end {x} {y}"));
        Assert.NotNull(card.GetComponent<UIDragEvent>());
        // The press alone logs nothing. The first move reports both begin and drag, with the
        // position moved to (280, 250) and not the pressed one.
        _ui.Press(250, 250);
        _ui.MoveTo(280, 250);
        _ui.MoveTo(300, 260);
        _ui.Release(300, 260);
        Assert.Equal("begin 280 250, drag 280 250, drag 300 260, end 300 260", Log());

        _log.Clear();
        // Null callbacks replace the earlier ones instead of leaving them in place, and the
        // existing drag component is reused.
        GOUtilsMain.AddDragEvent(card, null, null, null);
        _ui.Press(250, 250);
        _ui.MoveTo(300, 250);
        _ui.Release(300, 250);
        Assert.Empty(_log);
        Assert.Single(card.GetComponents<UIDragEvent>());
    }

    [Theory]
    [InlineData(false, "slot")]
    [InlineData(true, "Canvas")]
    public void IgnoreDragEndRecover_during_the_end_keeps_the_dragged_card_on_its_new_parent(bool ignore, string parentAfter)
    {
        var slot = PointerCanvas.AddBox("slot", _ui.Canvas.Transform, 200, 200, 300, 300);
        var card = PointerCanvas.AddBox("card", slot, 10, 10, 100, 100).SceneObject;
        // Called before there is a drag component, this does nothing and adds none.
        GOUtilsMain.IgnoreDragEndRecover(card);
        Assert.Null(card.GetComponent<UIDragEvent>());
        GOUtilsMain.AddDragEvent(card, null, null, (_, _, _) =>
        {
            // The call comes from inside the end callback, so it must still take effect for the
            // drag that is just ending.
            if (ignore)
                GOUtilsMain.IgnoreDragEndRecover(card);
        });
        var drag = card.GetComponent<UIDragEvent>()!;
        drag.isDragMove = true;
        drag.isEndRecover = true;

        _ui.Press(250, 250);
        _ui.MoveTo(300, 250);
        _ui.MoveTo(400, 300);
        _ui.Release(400, 300);

        // While dragged the card sits on the canvas. It goes back to the slot unless the recovery
        // is ignored.
        Assert.Equal(parentAfter, card.Transform.Parent!.SceneObject.Name);
        // Expected in both cases: the slot's 200 plus the card's offset of 10. Ignoring the
        // recovery changes only the parent, while the position returns to where the drag began.
        Assert.Equal(new System.Numerics.Vector3(210, 210, 0), card.Transform.Position);
    }

    /// <summary>
    /// Three decimals and the invariant culture keep the text the same on machines that write a
    /// decimal comma.
    /// </summary>
    private string Elapsed() => (Time.realtimeSinceStartup - _pressedAt).ToString("0.000", CultureInfo.InvariantCulture);

    private UIPressEvent PressBox()
    {
        var press = Box("press", 0, 0, 400, typeof(UIPressEvent)).GetComponent<UIPressEvent>()!;
        // Added as a listener, apart from the callbacks that SetPressEvent replaces, so the time
        // is still recorded after those are set or replaced.
        press.AddUIEventListener(UIEventType.OnPressDown, () => _pressedAt = Time.realtimeSinceStartup);
        return press;
    }

    // Frames of 1/8 s add up exactly. The press timers start counting in the press's own frame and fire only once
    // their time is strictly past, so a long press of 1 s is reported in the frame after, at 1.125 s.
    private void HoldPress(int frames, double frameSeconds = 0.125)
    {
        // Press and release take a frame each, so the release comes one frame after the hold: 12
        // held frames put it at 13 × 0.125 = 1.625 s.
        _ui.Press(100, 100, frameSeconds);
        _ui.Hold(frames, frameSeconds);
        _ui.Release(100, 100, frameSeconds);
    }

    /// <summary>
    /// With a long press time of 1 s, 4 held frames release at 0.625 s, too early for a long press,
    /// while 9 release at 1.25 s, after the report at 1.125 s. A given 0.5 s moves that report to
    /// 0.625 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 4, "down, click, up")]
    [InlineData(0f, 9, "down, long down@1.125, long up, click, up")]
    [InlineData(-2f, 9, "down, long down@1.125, long up, click, up")]
    [InlineData(0.5f, 5, "down, long down@0.625, long up, click, up")]
    public void SetPressEvent_replaces_the_press_callbacks_and_a_time_of_0_or_less_keeps_the_long_press_time(float longPressTime, int holdFrames, string expected)
    {
        var press = PressBox();
        press.longPressTime = 1f;
        // Set before SetPressEvent on purpose: the click must still be logged in each row, so
        // SetPressEvent leaves this callback alone.
        GOUtilsMain.SetPressMoveEvent(press.SceneObject, true, 0, null, () => _log.Add("click"));

        GOUtilsMain.SetPressEvent(press.SceneObject, longPressTime, (_, _, _) => _log.Add("down"), (_, _, _) => _log.Add("up"),
            (_, _, _) => _log.Add("long down@" + Elapsed()), (_, _, _) => _log.Add("long up"));
        HoldPress(holdFrames);

        Assert.Equal(expected, Log());
    }

    [Fact]
    public void Press_callbacks_set_to_none_are_cleared()
    {
        var press = PressBox();
        GOUtilsMain.SetPressEvent(press.SceneObject, 0.3f, (_, _, _) => _log.Add("down"), (_, _, _) => _log.Add("up"),
            (_, _, _) => _log.Add("long down"), (_, _, _) => _log.Add("long up"));
        GOUtilsMain.SetLongPressTriggerEvent(press.SceneObject, 0, 0.2f, (i, _) => _log.Add("trigger " + i));
        GOUtilsMain.SetPressMoveEvent(press.SceneObject, true, 0, _ => _log.Add("move"), () => _log.Add("click"));

        GOUtilsMain.SetPressEvent(press.SceneObject, 0, null, null, null, null);
        GOUtilsMain.SetLongPressTriggerEvent(press.SceneObject, 0, 0, null);
        GOUtilsMain.SetPressMoveEvent(press.SceneObject, true, 0, null, null);
        // Eight held frames release at 1.125 s, well past the 0.3 s long press, and the press
        // after it moves 100 to the right. Between them they would set off the callbacks
        // registered above if any were left.
        HoldPress(8);
        _ui.Press(100, 100);
        _ui.MoveTo(200, 100);
        _ui.Release(200, 100);

        Assert.Empty(_log);
        // The zeros passed while clearing, and the 0 given with the first trigger time, left both
        // times as they were.
        Assert.Equal((0.3f, 0.2f), (press.longPressTime, press.longPressTriggerTime));
    }

    /// <summary>
    /// Triggers start with the long press and repeat by the trigger time: 1.125, then 1.375. The
    /// release at 1.625 s ends each row with one more trigger, which takes the next index and has
    /// isPressUp set.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "#0@1.125, #1@1.375, #2 up@1.625")]
    [InlineData(0.5f, 0f, "#0@0.625, #1@0.875, #2@1.125, #3@1.375, #4 up@1.625")]
    [InlineData(0f, 0.5f, "#0@1.125, #1 up@1.625")]
    [InlineData(-1f, -1f, "#0@1.125, #1@1.375, #2 up@1.625")]
    public void SetLongPressTriggerEvent_repeats_triggers_while_held_and_keeps_times_of_0_or_less(float longPressTime, float triggerTime, string expected)
    {
        var press = PressBox();
        press.longPressTime = 1f;
        press.longPressTriggerTime = 0.25f;

        GOUtilsMain.SetLongPressTriggerEvent(press.SceneObject, longPressTime, triggerTime,
            (index, isPressUp) => _log.Add($"#{index}{(isPressUp ? " up" : "")}@{Elapsed()}"));
        HoldPress(12);

        Assert.Equal(expected, Log());
    }

    /// <summary>
    /// True means right or up. With a distance of 5, a move of 4 is still a click and one of -6 is
    /// a move. A distance of 0 or less keeps the component's own, which these rows place between
    /// 0.5 and 1.5. The row with x at 160 shows that movement along the other axis is not counted.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 101.5f, 100f, "move True")]
    [InlineData(true, 5f, 104f, 100f, "click")]
    [InlineData(true, 5f, 94f, 100f, "move False")]
    [InlineData(false, 0f, 160f, 100.5f, "click")]
    [InlineData(false, 0f, 100f, 95f, "move False")]
    [InlineData(false, -3f, 100f, 101.5f, "move True")]
    public void SetPressMoveEvent_sets_the_axis_and_a_distance_above_0(bool horizontal, float distance, float x, float y, string expected)
    {
        var press = PressBox();
        // Starts on the opposite axis, so the test passes only if the call really sets it.
        press.isMoveHorizontal = !horizontal;

        GOUtilsMain.SetPressMoveEvent(press.SceneObject, horizontal, distance, rightOrUp => _log.Add("move " + rightOrUp), () => _log.Add("click"));
        _ui.Press(100, 100);
        _ui.MoveTo(x, y);
        _ui.Release(x, y);

        Assert.Equal(expected, Log());
    }

    [Fact]
    public void Press_operations_add_the_press_component_once()
    {
        var obj = Box("target", 0, 0, 100);

        GOUtilsMain.SetPressEvent(obj, 0, null, null, null, null);
        GOUtilsMain.SetLongPressTriggerEvent(obj, 0, 0, null);
        GOUtilsMain.SetPressMoveEvent(obj, false, 0, null, null);

        Assert.Single(obj.GetComponents<UIPressEvent>());
    }

    [Fact]
    public void SetSelectable_keeps_on_minus_1_and_is_interactable_for_anything_but_0()
    {
        var obj = Box("button", 0, 0, 100, typeof(Button));
        var button = obj.GetComponent<Button>()!;
        var seen = new List<bool>();

        // From the initial true: -1 keeps true, 0 turns it off, -1 keeps it off, 5 turns it on, 0
        // off, 1 on. Having -1 after both states shows that it keeps the value rather than setting
        // one.
        foreach (var value in new[] { -1, 0, -1, 5, 0, 1 })
        {
            GOUtilsMain.SetSelectable(obj, value);
            seen.Add(button.interactable);
        }
        GOUtilsMain.SetSelectable(Box("plain", 200, 0, 100), 0);

        Assert.Equal([true, false, false, true, false, true], seen);
    }

    [Fact]
    public void Input_operations_on_missing_objects_do_nothing()
    {
        var gone = Box("gone", 0, 0, 100, typeof(Button));
        Objects.DestroyImmediate(gone);

        GOUtilsMain.RemoveClickEvent(gone);
        GOUtilsMain.SetObjectClickCallBack(null, () => _log.Add("x"));
        GOUtilsMain.AddDragEvent(gone, null, null, null);
        GOUtilsMain.IgnoreDragEndRecover(null);
        GOUtilsMain.SetPressEvent(gone, 1, null, null, null, null);
        GOUtilsMain.SetLongPressTriggerEvent(null, 1, 1, null);
        GOUtilsMain.SetPressMoveEvent(gone, true, 1, null, null);
        GOUtilsMain.SetSelectable(gone, 1);
        // Clicks where the destroyed button was. The calls above must neither throw nor leave
        // anything there that answers.
        _ui.Click(50, 50);

        Assert.Empty(_log);
    }

    /// <summary>The receiver of a designer-wired click.</summary>
    public sealed class ClickReceiver : Behaviour
    {
        public List<string>? Log;

        /// <summary>
        /// The button document refers to this method by name in a string, so renaming it here alone
        /// would break the wired click.
        /// </summary>
        public void Take() => Log?.Add("wired");
    }
}
