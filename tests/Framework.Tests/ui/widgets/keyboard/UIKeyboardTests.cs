/*
 * Tests how UIKeyboard follows the device keyboard: it compares the visible frame with the screen,
 * raises events, and slides adapter items clear of the covered area. Show focuses the field and
 * shrinks the visible frame; Frames then advances time and samples the item's height after each
 * frame. A second class checks the height calculation by itself. Both work through static state
 * such as AppView.Current and TouchScreenKeyboard.hideInput, which must be set before the code
 * under test reads it.
 */
using GameEngine.UI;

namespace Framework.Tests.ui.widgets.keyboard;

/// <summary>
/// An overlay canvas in screen pixels, a focused field whose device keyboard covers 400 pixels of a settable app
/// view (input line hidden), and a watcher sliding a rectangle resting at y 100 to 10 pixels above the keyboard.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class UIKeyboardTests : IDisposable
{
    private readonly PointerCanvas _ui = new();
    private readonly SettableAppView _view = new();
    private readonly List<string> _events = new();
    private readonly InputField _field;
    private readonly UIKeyboardAdapterItem _item;
    private readonly UIKeyboard _keyboard;

    public UIKeyboardTests()
    {
        TouchScreenKeyboard.isSupported = true;
        TouchScreenKeyboard.hideInput = true;
        _view.VisibleFrameHeight = Screen.height;
        AppView.Current = _view;
        var root = PointerCanvas.AddBox("field", _ui.Canvas.Transform, 0, 0, 200, 30, typeof(InputField));
        var label = PointerCanvas.AddRect("label", root, 0, 0, 200, 30, typeof(Text)).SceneObject.GetComponent<Text>()!;
        label.font = Font.CreateFixedMetrics();
        label.raycastTarget = false;
        _field = root.SceneObject.GetComponent<InputField>()!;
        _field.textComponent = label;
        _item = new UIKeyboardAdapterItem { tranform = PointerCanvas.AddRect("panel", _ui.Canvas.Transform, 300, 100, 100, 50), offset = 10 };
        var hub = new SceneObject("hub").AddComponent<UIEvent>();
        foreach (var type in new[] { UIEventType.OnActive, UIEventType.OnInActive, UIEventType.OnEnd, UIEventType.OnEndSuccess })
            hub.AddEventListener(type, () => _events.Add(type.ToString()), forceAdd: true);
        var owner = new SceneObject("keyboard");
        // The owner stays inactive until the field, hub and items are set, so the keyboard
        // component is enabled only when fully wired.
        owner.SetActive(false);
        _keyboard = owner.AddComponent<UIKeyboard>();
        _keyboard.inputField = _field;
        _keyboard.uiEvent = hub;
        _keyboard.adapterItems.Add(_item);
        owner.SetActive(true);
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    private float Y => _item.tranform!.Position.Y;

    /// <summary>
    /// Only changes the inputs; the keyboard component reacts in the frames that follow.
    /// </summary>
    private void Show(int covered)
    {
        _ui.Click(10, 10);
        _view.VisibleFrameHeight = Screen.height - covered;
    }

    /// <summary>
    /// Values are taken after each step, so the first one belongs to the frame in which a change is
    /// noticed.
    /// </summary>
    private List<float> Frames(int count, double seconds = 0.25)
    {
        var ys = new List<float>();
        for (var i = 0; i < count; i++)
        {
            _ui.Host.Step(seconds);
            ys.Add(MathF.Round(Y, 2)); // real time is read as float seconds
        }
        return ys;
    }

    [Fact]
    public void A_shown_keyboard_slides_the_item_above_it_in_one_real_second_even_with_time_stopped()
    {
        Time.timeScale = 0;
        Show(400);

        // The target is 400 + 10 = 410, which is 310 above the rest position, or 77.5 per quarter
        // second. The first frame only starts the slide, and the item holds at 410 after arriving.
        Assert.Equal([100f, 177.5f, 255, 332.5f, 410, 410], Frames(6));
        Assert.Equal(["OnActive"], _events);
    }

    [Fact]
    public void Closing_during_the_opening_slide_returns_from_where_the_item_is_to_its_rest()
    {
        Show(400);
        Frames(3);

        _view.VisibleFrameHeight = Screen.height;

        // The return also takes one second: from 255 to 100 is 155, so a half-second step moves
        // 77.5 after the starting frame.
        Assert.Equal([255f, 177.5f, 100, 100], Frames(4, 0.5)[..4]);
        Assert.Equal(["OnActive", "OnInActive"], _events);
    }

    [Fact]
    public void A_height_change_retargets_a_running_slide_and_leaves_an_arrived_item_where_it_is()
    {
        Show(400);
        Frames(3);

        _view.VisibleFrameHeight = Screen.height - 600;
        // The new target is 610, but the start and elapsed time are kept: at 0.75 seconds the item
        // is at 100 + 510 × 0.75 = 482.5, and one frame later it arrives.
        Assert.Equal([482.5f, 610, 610], Frames(3));

        // The slide is over, so the lower keyboard does not bring the item down to 310.
        _view.VisibleFrameHeight = Screen.height - 300;
        Assert.Equal([610f, 610], Frames(2));
    }

    [Fact]
    public void Editor_only_items_and_the_registry_of_adapters()
    {
        // An item marked this way stays at its rest of 100, while the separate adapter's bar moves
        // from 50 to 400, the keyboard's top with no offset.
        _item.isOnlyEditor = true;
        var adapter = PointerCanvas.AddRect("bar", _ui.Canvas.Transform, 0, 50, 100, 20).SceneObject.AddComponent<UIKeyboardAdapter>();
        adapter.adapterItem.tranform = (RectTransform)adapter.Transform;
        Assert.Same(adapter, UIKeyboardAdapter.AllKeyboardAdapters[adapter.InstanceId]);

        Show(400);
        var frames = Frames(5);

        Assert.Equal([100f, 100, 100, 100, 100], frames);
        Assert.Equal(400f, adapter.Transform.Position.Y);
        // The registry holds enabled adapters only, so disabling this one empties it.
        adapter.Enabled = false;
        Assert.Empty(UIKeyboardAdapter.AllKeyboardAdapters);
    }

    [Fact]
    public void Editing_ends_with_success_only_when_confirmed()
    {
        _ui.Click(10, 10);
        // The newline confirms the edit, giving OnEnd and OnEndSuccess. The second edit ends by
        // clicking elsewhere and gives OnEnd alone. The visible frame stays full, so OnActive
        // never appears.
        Input.FeedText("ab\n");
        _ui.Host.Step();
        _ui.Click(10, 10);
        _ui.Click(600, 400);

        Assert.Equal(["OnEnd", "OnEndSuccess", "OnEnd"], _events);
    }

    [Fact]
    public void The_input_line_is_forced_while_enabled_and_restored_after()
    {
        // Disabled first, so that the setting is already in place when the component is enabled.
        // The constructor had set the static flag to true, and that value must return afterwards.
        _keyboard.Enabled = false;
        _keyboard.hideInput = UIKeyboard.InputHideType.Show;

        _keyboard.Enabled = true;
        Assert.False(TouchScreenKeyboard.hideInput);
        _keyboard.Enabled = false;
        Assert.True(TouchScreenKeyboard.hideInput);
    }
}

/// <summary>
/// Sharing the xUnit collection keeps this class from running in parallel with the one above, which
/// sets the same static state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TouchKeyboardHeightTests : IDisposable
{
    private readonly HeadlessHost _host = new(screenHeight: 2340);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The screen is 2340 high. A frame of 1500 leaves 840, plus 180 for a visible input line,
    /// making 1020. With nothing covered the line is not added, and a frame taller than the screen
    /// gives a negative height, 2340 − 2400 = −60.
    /// </summary>
    [Theory]
    [InlineData(1500, false, 1020f)]
    [InlineData(1500, true, 840f)]
    [InlineData(2340, false, 0f)]
    [InlineData(2400, true, -60f)]
    public void The_height_is_what_the_visible_frame_leaves_of_the_screen_plus_the_input_line(int frame, bool hideInput, float expected)
    {
        AppView.Current = new SettableAppView { VisibleFrameHeight = frame };
        TouchScreenKeyboard.hideInput = hideInput;
        using var log = new Framework.Tests.support.LogCapture();

        Assert.Equal(expected, UIKeyboard.GetTouchKeyboardHeight());
        Assert.Equal(2, log.Entries.Count);
        // Without an app view the height is 0.
        AppView.Current = null;
        Assert.Equal(0f, UIKeyboard.GetTouchKeyboardHeight());
    }
}
