/*
 * Drives toggles, sliders, buttons and selectable states through simulated pointer input on a
 * PointerCanvas, then compares their values, colours or recorded event order with exact
 * expectations. Tests build widgets at known pixel rectangles, so the coordinates passed to Click,
 * Press and MoveTo decide which widget is hit. Listeners write to the shared CallLog, whose text
 * joins entries with a comma and a space, so both the order and the number of notifications are
 * checked. Setup that would itself raise events comes before the listener is attached, or the
 * record is cleared after it.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.ui.widgets;

/// <summary>
/// xUnit runs tests of one collection one after another, which matters here because a test changes
/// static engine state such as Time.timeScale.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so canvas and log start fresh
    /// and Dispose runs after each case.
    /// </summary>
    private readonly PointerCanvas _ui = new();
    private readonly CallLog _log = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Builds t0, t1 and t2 as 80 by 80 boxes at x = 0, 100 and 200, with the first one on. The 20
    /// pixel gaps keep a click unambiguous: x = 110 lands in t1.
    /// </summary>
    private Toggle[] ToggleGroupOfThree(bool allowSwitchOff)
    {
        var groupObj = PointerCanvas.AddRect("group", _ui.Canvas.Transform, 0, 0, 400, 100, typeof(ToggleGroup));
        var group = groupObj.SceneObject.GetComponent<ToggleGroup>()!;
        group.allowSwitchOff = allowSwitchOff;
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            var t = PointerCanvas.AddBox("t" + i, groupObj, i * 100, 0, 80, 80, typeof(Toggle)).SceneObject.GetComponent<Toggle>()!;
            // The start state is set before the listener is added, so the log holds nothing from
            // setup and a test can compare it whole.
            t.isOn = i == 0;
            t.group = group;
            var name = t.Name;
            t.onValueChanged.AddListener(on => _log.Add($"{name}:{on}"));
            toggles[i] = t;
        }
        _ui.Host.Step();
        return toggles;
    }

    /// <summary>
    /// Writes one digit per toggle in array order, so "010" means that just the second is on.
    /// </summary>
    private static string States(Toggle[] toggles) => string.Join("", Array.ConvertAll(toggles, t => t.isOn ? "1" : "0"));

    [Fact]
    public void Clicking_a_toggle_in_a_group_turns_the_others_off_first()
    {
        var toggles = ToggleGroupOfThree(allowSwitchOff: false);

        _ui.Click(110, 10);

        Assert.Equal("010", States(toggles));
        // The order matters: a listener that hears t1 turn on can rely on t0 having already
        // reported that it is off.
        Assert.Equal("t0:False, t1:True", _log.ToString());
    }

    [Theory]
    [InlineData(false, "100")]
    [InlineData(true, "000")]
    public void Clicking_the_on_toggle_switches_it_off_only_when_the_group_allows(bool allowSwitchOff, string expected)
    {
        var toggles = ToggleGroupOfThree(allowSwitchOff);

        // This point lies in t0, the toggle that is already on. Without allowSwitchOff the click
        // leaves "100"; with it the group may end up empty, "000".
        _ui.Click(10, 10);

        Assert.Equal(expected, States(toggles));
    }

    [Fact]
    public void Setting_is_on_from_code_notifies_and_the_silent_setter_does_not()
    {
        var toggle = PointerCanvas.AddBox("t", _ui.Canvas.Transform, 0, 0, 80, 80, typeof(Toggle)).SceneObject.GetComponent<Toggle>()!;
        toggle.onValueChanged.AddListener(on => _log.Add(on.ToString()));

        toggle.isOn = true;
        toggle.SetIsOnWithoutNotify(false);
        // The silent setter has already turned the toggle off, so this assignment changes nothing
        // and raises nothing. The log therefore keeps the single "True" from the first assignment.
        toggle.isOn = false;

        Assert.False(toggle.isOn);
        Assert.Equal("True", _log.ToString());
    }

    [Fact]
    public void Group_that_may_not_switch_off_turns_its_first_toggle_on_and_keeps_only_one()
    {
        // The rectangle starts without a ToggleGroup, so two toggles can be on together before any
        // group rule applies.
        var groupObj = PointerCanvas.AddRect("group", _ui.Canvas.Transform, 0, 0, 400, 100);
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            toggles[i] = PointerCanvas.AddBox("t" + i, groupObj, i * 100, 0, 80, 80, typeof(Toggle)).SceneObject.GetComponent<Toggle>()!;
            // Gives the start state "011", which breaks the one-at-most rule that the group must
            // restore.
            toggles[i].isOn = i > 0;
        }
        var group = groupObj.SceneObject.AddComponent<ToggleGroup>();
        foreach (var t in toggles)
            group.RegisterToggle(t);

        // Of the two toggles that are on, the earlier one survives: "011" becomes "010".
        // Registering alone is not relied on to settle the state.
        group.EnsureValidState();

        Assert.Equal("010", States(toggles));
        // An explicit call may empty the group even though allowSwitchOff was not set to true
        // here.
        group.SetAllTogglesOff();
        Assert.Equal("000", States(toggles));
    }

    [Fact]
    public void Slider_listener_that_sets_the_value_again_is_notified_again_synchronously()
    {
        var slider = PointerCanvas.AddBox("slider", _ui.Canvas.Transform, 0, 0, 200, 20, typeof(Slider)).SceneObject.GetComponent<Slider>()!;
        // The listener re-enters the setter. Setting 0.8 logs "0.8", then sets 0.5, which logs
        // "0.5" in a nested call; 0.5 is not above 0.5, so the recursion ends there. The invariant
        // culture keeps the decimal point on machines that write a comma.
        slider.onValueChanged.AddListener(v =>
        {
            _log.Add(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (v > 0.5f)
                slider.value = 0.5f;
        });

        slider.value = 0.8f;

        Assert.Equal(0.5f, slider.value);
        Assert.Equal("0.8, 0.5", _log.ToString());
    }

    /// <summary>
    /// The cases separate rounding from clamping: 3.4 stays or becomes 3 depending on wholeNumbers,
    /// 12 is cut to the maximum of 10, and -1 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(false, 3.4f, 3.4f)]
    [InlineData(true, 3.4f, 3f)]
    [InlineData(true, 12f, 10f)]
    [InlineData(false, -1f, 0f)]
    public void Slider_clamps_to_its_range_and_rounds_whole_numbers(bool wholeNumbers, float input, float expected)
    {
        var slider = PointerCanvas.AddBox("slider", _ui.Canvas.Transform, 0, 0, 200, 20, typeof(Slider)).SceneObject.GetComponent<Slider>()!;
        slider.maxValue = 10;
        slider.wholeNumbers = wholeNumbers;

        slider.value = input;

        Assert.Equal(expected, slider.value, 4);
        // Dividing by 10 works as the expected value because the range runs from 0 to 10: a value
        // of 3 gives 0.3.
        Assert.Equal(expected / 10, slider.normalizedValue, 4);
    }

    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 0.25f, 0.75f)]
    [InlineData(Slider.Direction.RightToLeft, 0.75f, 0.25f)]
    public void Slider_jumps_to_the_press_and_follows_the_drag_with_fill_and_handle(Slider.Direction direction, float atPress, float atDrag)
    {
        var root = PointerCanvas.AddBox("slider", _ui.Canvas.Transform, 0, 0, 200, 20, typeof(Slider));
        var fillArea = PointerCanvas.AddRect("fill area", root, 0, 0, 200, 20);
        // The fill has no size of its own, since the slider stretches it by moving its anchors;
        // the assertions below read those anchors.
        var fill = PointerCanvas.AddBox("fill", fillArea, 0, 0, 0, 0);
        var handleArea = PointerCanvas.AddRect("handle area", root, 0, 0, 200, 20);
        var handle = PointerCanvas.AddBox("handle", handleArea, 0, 0, 10, 0);
        var slider = root.SceneObject.GetComponent<Slider>()!;
        slider.direction = direction;
        slider.fillRect = fill;
        slider.handleRect = handle;

        // The slider is 200 wide, so x = 50 is a quarter of the way: 0.25 from the left, 0.75 when
        // the direction is reversed. The value must change on the press, before any drag.
        _ui.Press(50, 10);
        Assert.Equal(atPress, slider.value, 4);
        _ui.MoveTo(150, 10);
        _ui.Release(150, 10);

        Assert.Equal(atDrag, slider.value, 4);
        // The fill runs from the start edge to the value; the handle sits under the pointer either way.
        var leftToRight = direction == Slider.Direction.LeftToRight;
        // Dragging to x = 150 puts the boundary at 0.75 of the width in both directions. Left to
        // right the fill covers 0 to 0.75; right to left the value is 0.25 and the fill covers
        // 0.75 to 1.
        Assert.Equal(leftToRight ? Vector2.Zero : new Vector2(0.75f, 0), fill.anchorMin);
        Assert.Equal(leftToRight ? new Vector2(0.75f, 1) : Vector2.One, fill.anchorMax);
        Assert.Equal(150, handle.LocalPosition.X, 3);
    }

    [Fact]
    public void Button_clicks_only_while_interactable_and_its_canvas_group_allows()
    {
        var button = PointerCanvas.AddBox("button", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(Button), typeof(CanvasGroup)).SceneObject.GetComponent<Button>()!;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        _ui.Click(10, 10);
        button.GetComponent<CanvasGroup>()!.interactable = false;
        _ui.Click(10, 10, 1);
        // The group is allowed again before the button's own flag goes off, so each of the two
        // blocked clicks has a single cause. One click in three gets through.
        button.GetComponent<CanvasGroup>()!.interactable = true;
        button.interactable = false;
        _ui.Click(10, 10, 1);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Colour_tint_fades_to_the_state_colour_over_unscaled_time()
    {
        var obj = PointerCanvas.AddBox("button", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(Button)).SceneObject;
        var button = obj.GetComponent<Button>()!;
        var colors = ColorBlock.defaultColorBlock;
        colors.highlightedColor = new Color(0.5f, 0.5f, 0.5f, 1);
        colors.pressedColor = new Color(0.2f, 0.2f, 0.2f, 1);
        colors.fadeDuration = 0.1f;
        button.colors = colors;
        var renderer = obj.GetComponent<Graphic>()!.canvasRenderer;
        // With scaled time stopped, the colour can move only if the fade counts unscaled time.
        Time.timeScale = 0;

        // The fade takes its first step in the frame the pointer enters.
        _ui.MoveTo(10, 10, 0.05);
        // Half of the 0.1 fade has passed, so red is halfway between 1 and 0.5, which is 0.75.
        Assert.Equal(0.75f, renderer.GetColor().R, 3);
        _ui.Host.Step(0.05);
        Assert.Equal(colors.highlightedColor, renderer.GetColor());

        _ui.Press(10, 10, 0.05);
        // A step longer than what is left of the fade must stop at the pressed colour and not
        // overshoot it.
        _ui.Host.Step(0.2);
        Assert.Equal(colors.pressedColor, renderer.GetColor());
    }

    /// <summary>
    /// Records each state before passing it to the base class, and adds "!" when the change is
    /// instant. Expected texts without "!" therefore also prove that the transition was not flagged
    /// as instant.
    /// </summary>
    private sealed class StateProbe : Selectable
    {
        public readonly List<string> States = new();

        protected override void DoStateTransition(SelectionState state, bool instant)
        {
            States.Add(state + (instant ? "!" : ""));
            base.DoStateTransition(state, instant);
        }
    }

    [Fact]
    public void State_transition_override_sees_highlight_press_release_exit_and_disable()
    {
        var probe = PointerCanvas.AddBox("probe", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(StateProbe)).SceneObject.GetComponent<StateProbe>()!;
        // Drops the transitions recorded while the object was being set up, so the list starts
        // with the first pointer move.
        probe.States.Clear();

        _ui.MoveTo(10, 10);
        _ui.Press(10, 10);
        _ui.Release(10, 10);
        // The pointer leaves the 100 by 100 box first, which is why Normal appears before
        // Disabled.
        _ui.MoveTo(500, 500);
        probe.interactable = false;

        Assert.Equal("Highlighted, Pressed, Highlighted, Normal, Disabled", string.Join(", ", probe.States));
    }

    [Fact]
    public void Canvas_group_turning_interaction_off_shows_the_disabled_state_at_once()
    {
        var group = PointerCanvas.AddRect("group", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(CanvasGroup));
        var probe = PointerCanvas.AddBox("probe", group, 0, 0, 100, 100, typeof(StateProbe)).SceneObject.GetComponent<StateProbe>()!;
        probe.States.Clear();

        // No frame runs between the two assignments, yet both states are recorded. The group must
        // therefore tell its child selectable from within the setter; a check once per frame would
        // miss the pair.
        group.SceneObject.GetComponent<CanvasGroup>()!.interactable = false;
        group.SceneObject.GetComponent<CanvasGroup>()!.interactable = true;

        Assert.Equal("Disabled, Normal", string.Join(", ", probe.States));
    }
}
