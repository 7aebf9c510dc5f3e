/*
 * Feeds several mouse button changes before a single host step and checks that the UI handlers see
 * each one in turn. A Recorder on a box under the pointer writes its callbacks to a shared log,
 * which the tests compare as text. The last test looks at the input side, where the same changes
 * are listed for one frame.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.ui.events;

/// <summary>Presses and releases that all arrive between two frames reach the UI one by one, in order.</summary>
[Collection(EngineCollection.Name)]
public sealed class SameFramePressTests : IDisposable
{
    /// <summary>
    /// Static because the engine creates the Recorder, which holds no reference to the test. The
    /// constructor swaps in a new log so that calls from an earlier test cannot remain.
    /// </summary>
    private static CallLog _log = new();
    private readonly PointerCanvas _ui = new();
    private readonly Recorder _button;

    public SameFramePressTests()
    {
        _log = new CallLog();
        _button = PointerCanvas.AddBox("b", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(Recorder)).SceneObject.GetComponent<Recorder>()!;
        // The pointer rests on the button for a full frame first, so the presses that follow land
        // on it.
        Input.FeedMousePosition(new Vector2(10, 10));
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public int LastClickCount;

        public void OnPointerDown(PointerEventData e) => _log.Add("down");

        public void OnPointerUp(PointerEventData e) => _log.Add("up");

        public void OnPointerClick(PointerEventData e)
        {
            LastClickCount = e.clickCount;
            _log.Add("click");
        }
    }

    /// <summary>
    /// Two complete clicks within one frame count as a double click. In the last row the release
    /// finishes the earlier press, so "click" comes before the new "down" and the count stays 1.
    /// </summary>
    [Theory]
    [InlineData(false, "1,0", "down, up, click", 1)]
    [InlineData(false, "1,0,1,0", "down, up, click, down, up, click", 2)]
    [InlineData(true, "0,1", "up, click, down", 1)]
    public void Every_transition_of_one_frame_is_dispatched_in_order(bool heldBefore, string transitions, string expected, int clickCount)
    {
        if (heldBefore)
        {
            Input.FeedMouseButton(0, true);
            _ui.Host.Step();
            // Drops the "down" of the preparatory press, leaving only the calls of the frame under
            // test.
            _log.Calls.Clear();
        }

        foreach (var t in transitions.Split(','))
            Input.FeedMouseButton(0, t == "1");
        _ui.Host.Step();

        Assert.Equal(expected, _log.ToString());
        Assert.Equal(clickCount, _button.LastClickCount);
    }

    [Fact]
    public void A_press_that_follows_a_release_in_the_same_frame_stays_held_and_clicks_on_its_own_release()
    {
        Input.FeedMouseButton(0, true);
        _ui.Host.Step();
        Input.FeedMouseButton(0, false);
        Input.FeedMouseButton(0, true);
        _ui.Host.Step();
        // Release and new press shared the last frame. Clearing here leaves only what the second
        // press's own release causes.
        _log.Calls.Clear();

        Assert.True(Input.GetMouseButton(0));
        Input.FeedMouseButton(0, false);
        _ui.Host.Step();

        Assert.Equal("up, click", _log.ToString());
    }

    [Fact]
    public void Transitions_last_one_frame_and_keep_their_buttons()
    {
        Input.FeedMouseButton(1, true);
        Input.FeedMouseButton(0, true);
        // Repeating a state that already holds adds no transition, so three feeds give two
        // entries, kept in feed order with button 1 first.
        Input.FeedMouseButton(0, true);
        _ui.Host.Step();

        Assert.Equal(2, Input.mouseButtonTransitionCount);
        Assert.Equal(new MouseButtonTransition(1, true), Input.GetMouseButtonTransition(0));
        Assert.Equal(new MouseButtonTransition(0, true), Input.GetMouseButtonTransition(1));

        _ui.Host.Step();
        Assert.Equal(0, Input.mouseButtonTransitionCount);
    }
}
