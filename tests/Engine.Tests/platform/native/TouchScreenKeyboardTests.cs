/*
 * Checks how an InputField's focus opens and closes a TouchScreenKeyboard, and what Engine.Reset
 * restores. The constructor builds a fresh canvas with one field for each test; clicks then move
 * focus, and fed text takes effect when the host steps.
 */
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.platform.native;

[Collection(EngineCollection.Name)]
public sealed class TouchScreenKeyboardTests : IDisposable
{
    private readonly PointerCanvas _ui = new();
    private readonly InputField _field;

    public TouchScreenKeyboardTests()
    {
        var root = PointerCanvas.AddBox("field", _ui.Canvas.Transform, 0, 0, 200, 30, typeof(InputField));
        var label = PointerCanvas.AddRect("label", root, 0, 0, 200, 30, typeof(Text)).SceneObject.GetComponent<Text>()!;
        label.font = Font.CreateFixedMetrics();
        label.raycastTarget = false;
        _field = root.SceneObject.GetComponent<InputField>()!;
        // The field needs its label before the first step, which readies the canvas for clicks.
        _field.textComponent = label;
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Without_a_device_keyboard_focus_opens_none()
    {
        _ui.Click(10, 10);

        Assert.True(_field.isFocused);
        Assert.Null(_field.touchScreenKeyboard);
        Assert.False(TouchScreenKeyboard.visible);
    }

    [Fact]
    public void Focus_opens_a_keyboard_that_confirming_closes_as_done_and_leaving_closes_as_cancelled()
    {
        // Must be set before the click, because the keyboard is opened at the moment of focus and
        // is off by default here.
        TouchScreenKeyboard.isSupported = true;
        _field.contentType = InputField.ContentType.Pin;
        _ui.Click(10, 10);
        var first = _field.touchScreenKeyboard!;
        Assert.Equal((true, TouchScreenKeyboardStatus.Visible, TouchScreenKeyboardType.NumberPad), (first.active, first.status, first.type));
        Assert.True(TouchScreenKeyboard.visible);

        // The newline confirms the entry and is not part of the text, which ends as "42".
        Input.FeedText("42\n");
        _ui.Host.Step();
        Assert.Equal((false, TouchScreenKeyboardStatus.Done, "42"), (first.active, first.status, first.text));
        Assert.Equal("TouchScreenKeyboard(NumberPad, Done)", first.ToString());

        _ui.Click(10, 10);
        var second = _field.touchScreenKeyboard!;
        // The field covers 200 by 30 from the origin, so this click lands outside it and takes the
        // focus away.
        _ui.Click(400, 400);
        Assert.Equal((false, TouchScreenKeyboardStatus.Canceled), (second.active, second.status));
        Assert.False(TouchScreenKeyboard.visible);
    }

    [Fact]
    public void The_window_view_is_all_visible_and_a_reset_brings_it_back()
    {
        Assert.Equal(Screen.height, AppView.Current!.VisibleFrameHeight);
        // A height of 10 and a different view type make it visible whether the reset really
        // replaces the view.
        AppView.Current = new SettableAppView { VisibleFrameHeight = 10 };
        TouchScreenKeyboard.hideInput = true;

        Engine.Reset();

        Assert.IsType<WindowAppView>(AppView.Current);
        Assert.False(TouchScreenKeyboard.hideInput);
    }
}
