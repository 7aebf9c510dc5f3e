/*
 * Checks two button extensions. The first test attaches events to the button's states and drives
 * it with the pointer, logging each invocation to prove which states are entered and in what
 * order. The second adds a tint modifier, steps one frame and compares the button's whole colour
 * set, so a change to any colour other than the disabled one would fail.
 */
using Framework.Tests.support;
using GameEngine.UI;

namespace Framework.Tests.ui.widgets;

[Collection(EngineCollection.Name)]
public sealed class FButtonTests : IDisposable
{
    private readonly PointerCanvas _ui = new();
    private readonly List<string> _log = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Each_state_the_pointer_drives_the_button_into_invokes_its_events_in_list_order()
    {
        var button = PointerCanvas.AddBox("button", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(FButton)).GetComponent<FButton>()!;
        // Pressed appears twice, so that two entries for one state can be told apart and their
        // order checked.
        foreach (var state in new[] { FButton.State.Highlighted, FButton.State.Pressed, FButton.State.Normal, FButton.State.Disabled, FButton.State.Pressed })
        {
            var entry = new FButton.SelectionStateEvent(state);
            // The label is worked out before the entry joins the list, so only the second Pressed
            // finds a match and becomes "Pressed2".
            var label = state + (button.selectionEvents.Exists(e => e.state == state) ? "2" : "");
            entry.evt.AddListener(() => _log.Add(label));
            button.selectionEvents.Add(entry);
        }
        button.onClick.AddListener(() => _log.Add("click"));

        _ui.MoveTo(50, 50);
        _ui.Press(50, 50);
        _ui.Release(50, 50);
        _ui.MoveTo(500, 500);
        button.interactable = false;

        // Releasing over the button returns it to Highlighted before the click is raised. Moving
        // to 500, outside the box, gives Normal, and switching interactable off gives Disabled
        // without any pointer input.
        Assert.Equal("Highlighted, Pressed, Pressed2, Highlighted, click, Normal, Disabled", string.Join(", ", _log));
    }

    [Theory]
    [InlineData(Selectable.Transition.ColorTint, true)]
    [InlineData(Selectable.Transition.SpriteSwap, false)]
    public void The_tint_modifier_replaces_only_the_disabled_colour_of_a_colour_tint_button(Selectable.Transition transition, bool replaced)
    {
        var obj = PointerCanvas.AddBox("button", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(Button)).SceneObject;
        var button = obj.GetComponent<Button>()!;
        button.transition = transition;
        var before = button.colors;
        obj.AddComponent<UITintButtonModifier>().disableColor = new Color(0.1f, 0.2f, 0.3f, 0.4f);

        // The modifier has taken effect by the end of this frame.
        _ui.Host.Step();

        var expected = before;
        if (replaced)
            expected.disabledColor = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(expected, button.colors);
    }
}
