/*
 * Fills a DesktopInputQueue as a window would between two frames, hands it to the engine with
 * FeedInput and then steps a headless host by one frame. The order matters: events are queued,
 * fed, and only then seen by the frame that Step runs. Results are read from the static Input
 * class, from a recording component or from a scroll view's content. Input is shared state, and
 * xUnit does not run tests of one collection in parallel.
 */
using System.Numerics;
using GameEngine.UI;
using TestSupport;

namespace GameEngine.Desktop.Tests;

/// <summary>What the window reported between two frames reaches the engine whole and in order, without a window.</summary>
[Collection(EngineCollection.Name)]
public sealed class DesktopInputQueueTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DesktopInputQueue _queue = new();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Set by the test after the component has been created, and before any pointer event can
        /// arrive.
        /// </summary>
        public List<string>? Log;

        public void OnPointerDown(PointerEventData e) => Log!.Add("down");

        public void OnPointerUp(PointerEventData e) => Log!.Add("up");

        public void OnPointerClick(PointerEventData e) => Log!.Add("click");
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_give_down_up_and_click_through_the_event_system()
    {
        // Pointer events need this object, with its input module, as well as the raycaster on the
        // canvas.
        new SceneObject("EventSystem", typeof(EventSystem), typeof(PointerInputModule));
        var canvas = new SceneObject("Canvas", typeof(Canvas), typeof(GraphicRaycaster));
        var button = (RectTransform)new SceneObject("button", typeof(RectTransform), typeof(RawImage), typeof(Recorder)).Transform;
        button.SetParent(canvas.Transform, false);
        // With anchors and pivot at zero the button covers (0, 0) to (100, 100), so the pointer at
        // (50, 50) is in its middle.
        button.anchorMin = button.anchorMax = button.pivot = Vector2.Zero;
        button.sizeDelta = new Vector2(100, 100);
        button.SceneObject.GetComponent<Recorder>()!.Log = _log;
        Input.FeedMousePosition(new Vector2(50, 50));
        // One frame passes with the pointer over the button and no press, so the next frame
        // differs only by the queued events.
        _host.Step();

        // Both changes go into one frame. Keeping only the button's last state would lose the
        // click, since it ends as it began: released.
        _queue.EnqueueMouseButton(0, true);
        _queue.EnqueueMouseButton(0, false);
        _queue.FeedInput();
        _host.Step();

        Assert.Equal(["down", "up", "click"], _log);
        Assert.Equal(0, _queue.Count);
    }

    [Fact]
    public void A_key_tapped_inside_one_frame_is_down_and_up_in_that_frame_and_its_text_follows_in_order()
    {
        // A goes down and up before the feed, so both edges show in one frame while the key is no
        // longer held. Backspace gets no release and therefore stays held.
        _queue.EnqueueKey(KeyCode.A, true);
        _queue.EnqueueText('a');
        _queue.EnqueueKey(KeyCode.A, false);
        _queue.EnqueueKey(KeyCode.Backspace, true);
        _queue.EnqueueText('\b');
        // Text is queued as a code point. This one lies above 0xFFFF and becomes two UTF-16 units
        // in inputString.
        _queue.EnqueueText(0x1F600);
        _queue.FeedInput();
        _host.Step();

        Assert.True(Input.GetKeyDown(KeyCode.A));
        Assert.True(Input.GetKeyUp(KeyCode.A));
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.True(Input.GetKey(KeyCode.Backspace));
        Assert.Equal("a\b\U0001F600", Input.inputString);
    }

    /// <summary>
    /// Notches add up within a frame: −3 and 1 give −2, so the content moves up by two steps. A
    /// turn of +1 at the top is clamped to 0, and a pointer at x = 300 is outside the 200 wide
    /// view, so nothing moves.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1f }, 100f, ScrollRect.DefaultScrollSensitivity)]
    [InlineData(new[] { -1f, -1f }, 100f, 2 * ScrollRect.DefaultScrollSensitivity)]
    [InlineData(new[] { -3f, 1f }, 100f, 2 * ScrollRect.DefaultScrollSensitivity)]
    [InlineData(new[] { 1f }, 100f, 0f)]
    [InlineData(new[] { -1f }, 300f, 0f)]
    public void Wheel_notches_of_a_frame_scroll_the_view_under_the_pointer_by_a_step_each(float[] notches, float pointerX, float contentY)
    {
        // A 200 x 200 clamped vertical view at the lower left whose 200 x 1000 content hangs from its top (the rest position).
        new SceneObject("EventSystem", typeof(EventSystem), typeof(PointerInputModule));
        var canvas = new SceneObject("Canvas", typeof(Canvas), typeof(GraphicRaycaster));
        var view = Rect("view", canvas.Transform, typeof(RawImage), typeof(ScrollRect));
        view.sizeDelta = new Vector2(200, 200);
        var content = Rect("content", view);
        // Anchored to the view's top left corner, the content rests at y = 0, so the expected
        // values are plain distances from the top. The 1000 high content leaves 800 to scroll in
        // the 200 high view.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(200, 1000);
        var scroll = view.SceneObject.GetComponent<ScrollRect>()!;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        Input.FeedMousePosition(new Vector2(pointerX, 100));
        _host.Step();

        foreach (var n in notches)
            _queue.EnqueueScroll(new Vector2(0, n));
        _queue.FeedInput();
        _host.Step();

        // The wheel turned down shows what is below: the content moves up.
        Assert.Equal(contentY, content.anchoredPosition.Y, 3);
        Assert.Equal(0, _queue.Count);
    }

    private static RectTransform Rect(string name, Transform parent, params Type[] components)
    {
        // The cast relies on RectTransform being among the component types, so it is added here
        // and callers name only the others.
        var rect = (RectTransform)new SceneObject(name, [typeof(RectTransform), .. components]).Transform;
        rect.SetParent(parent, false);
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        return rect;
    }
}
