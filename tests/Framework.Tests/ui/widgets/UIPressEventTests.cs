/*
 * Drives UIPressEvent with scripted pointer input and compares the order of its slot events and
 * callbacks. The constructor subscribes to every UIEventType and to the long-press, trigger, click
 * and move callbacks, so _log interleaves both kinds, with a slot event just ahead of its
 * callback. Tests press, hold or move, and release, passing a frame time where timing matters.
 * UIPressEvent.Current is static state that names the pressed component and is null again once the
 * press has ended.
 */
using System.Globalization;
using System.Numerics;
using Framework.Tests.support;

namespace Framework.Tests.ui.widgets;

[Collection(EngineCollection.Name)]
public sealed class UIPressEventTests : IDisposable
{
    private readonly PointerCanvas _ui = new();
    private readonly List<string> _log = new();
    private readonly UIPressEvent _press;
    private float _pressedAt;

    public UIPressEventTests()
    {
        _press = PointerCanvas.AddBox("button", _ui.Canvas.Transform, 0, 0, 400, 400, typeof(UIPressEvent)).GetComponent<UIPressEvent>()!;
        foreach (var type in Enum.GetValues<UIEventType>())
            _press.AddUIEventListener(type, () => _log.Add(type.ToString()));
        // Restarts the clock at each press, so the times in the log count from OnPressDown and not
        // from the start of the run.
        _press.AddUIEventListener(UIEventType.OnPressDown, () => _pressedAt = Time.realtimeSinceStartup);
        _press.SetLongPressDownCallBack((_, _, _) => _log.Add("long@" + Elapsed()));
        _press.SetLongPressTriggerCallBack((index, isPressUp) => _log.Add($"#{index}{(isPressUp ? " up" : "")}@{Elapsed()}"));
        _press.SetClickCallBack(() => _log.Add("click"));
        _press.SetPressMoveCallBack(rightOrUp => _log.Add("move " + rightOrUp));
    }

    public void Dispose() => _ui.Dispose();

    private string Elapsed() => (Time.realtimeSinceStartup - _pressedAt).ToString("0.00", CultureInfo.InvariantCulture);

    private string Log() => string.Join(", ", _log);

    [Fact]
    public void A_long_press_with_triggers_reports_down_long_press_triggers_and_the_release_in_order()
    {
        _press.longPressTime = 1f;
        _press.longPressTriggerTime = 0.25f;

        _ui.Press(100, 100);
        Assert.Same(_press, UIPressEvent.Current);
        // Frames of 0.07 s decide the logged times. The long press, due at 1 s, fires in frame 15
        // (1.05) along with trigger 0. Triggers 1 and 2 come in the first frames past 1.25 and
        // 1.50, which are 18 (1.26) and 22 (1.54), so they are not spaced 0.25 s from trigger 0.
        // The release is frame 23 (1.61) and sends a last trigger of its own, flagged as up.
        _ui.Hold(22, 0.07);
        _ui.Release(100, 100, 0.07);

        Assert.Equal("OnPressDown, OnLongPressDown, long@1.05, OnLongPressTrigger, #0@1.05, OnLongPressTrigger, #1@1.26, " +
            "OnLongPressTrigger, #2@1.54, OnLongPressTrigger, #3 up@1.61, OnLongPressUp, OnClick, click, OnPressUp", Log());
        Assert.Null(UIPressEvent.Current);
        Assert.Null(_press.lastPointerEvent);
    }

    [Fact]
    public void Triggers_without_a_long_press_start_at_the_second_timer_update_then_repeat()
    {
        // longPressTime is left at its default, and no long-press event is logged although the
        // press lasts 1.20 s. Trigger 0 comes one 0.15 s frame after the press, the next two
        // follow three frames apart (0.60 and 1.05), and the release in frame eight adds trigger
        // 3.
        _press.longPressTriggerTime = 0.5f;

        _ui.Press(100, 100, 0.15);
        _ui.Hold(7, 0.15);
        _ui.Release(100, 100, 0.15);

        Assert.Equal("OnPressDown, OnLongPressTrigger, #0@0.15, OnLongPressTrigger, #1@0.60, OnLongPressTrigger, #2@1.05, " +
            "OnLongPressTrigger, #3 up@1.20, OnClick, click, OnPressUp", Log());
    }

    [Fact]
    public void A_short_press_gives_one_release_trigger_and_no_long_press_and_nothing_follows_the_release()
    {
        _press.longPressTime = 1f;
        _press.longPressTriggerTime = 0.25f;

        // Three held frames and the release make 0.40 s, short of the 1 s long press, so no
        // repeating trigger has begun and the release trigger has index 0. The 2 s of frames
        // afterwards would reveal a timer that was still running.
        _ui.Press(100, 100, 0.1);
        _ui.Hold(3, 0.1);
        _ui.Release(100, 100, 0.1);
        _ui.Hold(20, 0.1);

        Assert.Equal("OnPressDown, OnLongPressTrigger, #0 up@0.40, OnClick, click, OnPressUp", Log());
    }

    /// <summary>
    /// Only the distance along the chosen axis counts. Horizontally, 101 is 1 away from the press
    /// at 100 and still a click, while 101.5 is a move with true for right. In 98,130 the 30
    /// upwards is ignored and the 2 to the left gives false; in 160,100.5 with the vertical axis
    /// the 60 sideways is ignored and the result is a click.
    /// </summary>
    [Theory]
    [InlineData(true, 101f, 100f, "OnClick, click")]
    [InlineData(true, 101.5f, 100f, "OnPressMoveRightOrUp, move True")]
    [InlineData(true, 98f, 130f, "OnPressMoveLeftOrDown, move False")]
    [InlineData(false, 100f, 95f, "OnPressMoveLeftOrDown, move False")]
    [InlineData(false, 160f, 100.5f, "OnClick, click")]
    [InlineData(false, 100f, 140f, "OnPressMoveRightOrUp, move True")]
    public void A_release_clicks_within_the_move_distance_on_its_axis_and_else_reports_the_direction(bool horizontal, float x, float y, string expected)
    {
        _press.isMoveHorizontal = horizontal;

        _ui.Press(100, 100);
        _ui.MoveTo(x, y);
        _ui.Release(x, y);

        Assert.Equal($"OnPressDown, {expected}, OnPressUp", Log());
    }

    [Fact]
    public void Losing_focus_mid_press_ends_it_where_the_pointer_was_last_seen_and_the_real_release_adds_nothing()
    {
        // "hook False" precedes the move in the expected log, so this action runs before the press
        // is ended by the focus loss.
        GameEnv.INSTANCE.OnApplicationFocusAction = focused => _log.Add("hook " + focused);
        _press.longPressTime = 1f;

        _ui.Press(100, 100, 0.1);
        _ui.MoveTo(140, 100, 0.1);
        _ui.Focus(false);

        Assert.Equal("OnPressDown, hook False, OnPressMoveRightOrUp, move True, OnPressUp", Log());
        Assert.Null(UIPressEvent.Current);
        // These 1.5 s pass the 1 s long-press time, so an unchanged log shows that the timer
        // stopped with the press. The release then finds no press left to end.
        _ui.Hold(15, 0.1);
        _ui.Release(140, 100);
        Assert.Equal("OnPressDown, hook False, OnPressMoveRightOrUp, move True, OnPressUp", Log());
    }

    [Fact]
    public void A_focus_gain_between_pointer_events_also_ends_the_press()
    {
        // The value is discarded; the access itself matters, as it makes sure the instance is
        // there before the focus changes.
        _ = GameEnv.INSTANCE;

        _ui.Press(100, 100);
        _ui.Focus(true);

        Assert.Equal("OnPressDown, OnClick, click, OnPressUp", Log());
        Assert.Null(UIPressEvent.Current);
        _ui.Release(100, 100);
        Assert.Equal("OnPressDown, OnClick, click, OnPressUp", Log());
    }

    [Fact]
    public void Disabling_stops_the_long_press_timers_but_leaves_the_press_pending()
    {
        _press.longPressTime = 0.5f;
        _press.longPressTriggerTime = 0.2f;

        _ui.Press(100, 100, 0.1);
        _press.Enabled = false;
        // Ten frames of 0.1 s outlast both the 0.5 s long press and the 0.2 s trigger interval.
        // The release frame brings the total to the expected 1.10, and its index 0 shows that no
        // trigger was counted while the component was disabled.
        _ui.Hold(10, 0.1);
        Assert.Same(_press, UIPressEvent.Current);
        _press.Enabled = true;
        _ui.Release(100, 100, 0.1);

        // Released after the long-press time: the release still counts as long, though no timer fired.
        Assert.Equal("OnPressDown, OnLongPressTrigger, #0 up@1.10, OnLongPressUp, OnClick, click, OnPressUp", Log());
    }

    [Fact]
    public void Callbacks_get_the_pointer_event_and_its_world_position_and_listeners_can_read_it()
    {
        // The camera is created before the press because the callbacks' x and y are world
        // coordinates computed through it.
        var camera = new SceneObject("Main Camera", typeof(Camera)) { Tag = Camera.MainCameraTag }.GetComponent<Camera>()!;
        var seen = new List<string>();
        _press.SetPressDownCallBack((e, x, y) => seen.Add($"down {e.position.X} {x} {y}"));
        _press.SetPressUpCallBack((e, x, y) => seen.Add($"up {e.position.X} {x} {y}"));
        // pointerEvent can be read while this listener runs, and is null again once the release is
        // over.
        _press.AddUIEventListener(UIEventType.OnClick, () => seen.Add("pointer " + (_press.pointerEvent is not null)));

        _ui.Press(120, 80);
        _ui.Release(120, 80);

        var world = camera.ScreenToWorldPoint(new Vector3(120, 80, 0));
        Assert.Same(camera, _press.pressCamera);
        Assert.Equal([$"down 120 {world.X} {world.Y}", "pointer True", $"up 120 {world.X} {world.Y}"], seen);
        Assert.Null(_press.pointerEvent);
    }

    [Fact]
    public void Destroying_the_press_drops_its_slots_and_callbacks()
    {
        _ui.Press(100, 100);

        // Destroying in mid-press clears Current without ending the press in the usual way, so no
        // OnPressUp is logged. The event fired on the component afterwards finds no listener.
        Objects.DestroyImmediate(_press);

        Assert.Null(UIPressEvent.Current);
        Assert.Null(_press._clickCallBack);
        _press.FireUIEvent(UIEventType.OnClick);
        Assert.Equal("OnPressDown", Log());
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_press_still_ends()
    {
        _press.longPressTriggerTime = 0.2f;
        // Replaces the logging click callback, so "click" is missing from the expected text while
        // the OnClick slot event before it remains. The exception goes to the error log and does
        // not reach the test.
        _press.SetClickCallBack(() => throw new InvalidOperationException("click failed"));
        using var errors = new LogCapture();

        _ui.Press(100, 100, 0.1);
        _ui.Release(100, 100, 0.1);
        // Half a second of frames would expose a 0.2 s trigger timer that had outlived the failed
        // click.
        _ui.Hold(5, 0.1);

        Assert.Contains(errors.Errors, m => m.Contains("click failed"));
        Assert.Equal("OnPressDown, OnLongPressTrigger, #0 up@0.10, OnClick, OnPressUp", Log());
        Assert.Null(UIPressEvent.Current);
    }
}
