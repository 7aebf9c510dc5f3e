/*
 * Checks the two ways a text can run through a window: a marquee that crosses repeatedly and works
 * through a queue, and a scroll that only moves text too wide to fit. Make builds a text inside a
 * 100-unit window, Run starts it, and fixed steps of the host move it. The tests read the local X
 * after each step, so the expected values depend on the step length, the speed and the character
 * width together.
 */
using System.Numerics;
using GameEngine.UI;

namespace Framework.Tests.ui.scene.localization;

[Collection(EngineCollection.Name)]
public sealed class UIRunTextTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // A 100-unit window; the fixed font gives 5 units per character at size 10.
    private static UIRunText Make(UIRunTextType type, float speed)
    {
        var canvas = new SceneObject("canvas", typeof(Canvas));
        var window = new SceneObject("window", typeof(RectTransform));
        window.Transform.SetParent(canvas.Transform, false);
        ((RectTransform)window.Transform).sizeDelta = new Vector2(100, 20);
        var owner = new SceneObject("run");
        owner.Transform.SetParent(window.Transform, false);
        var text = owner.AddComponent<Text>();
        text.font = Font.CreateFixedMetrics();
        text.fontSize = 10;
        var run = owner.AddComponent<UIRunText>();
        run.runType = type;
        run.moveSpeed = speed;
        return run;
    }

    private void Steps(int count)
    {
        for (var i = 0; i < count; i++)
            _host.Step(Step);
    }

    /// <summary>
    /// X is relative to the window: 100 is its right edge, where a marquee crossing starts.
    /// </summary>
    private static float X(UIRunText run) => run.Transform.LocalPosition.X;

    [Fact]
    public void A_marquee_crosses_as_often_as_asked_then_runs_the_queue_and_reports_the_end()
    {
        var run = Make(UIRunTextType.HorseRace, 10);
        var completed = 0;
        run.onTextRunComplete = () => completed++;

        // The second Run does not interrupt the first; "xy" waits until "abcd" has crossed three
        // times.
        run.Run("abcd", 3);
        run.Run("xy", 2);
        // The first crossing is noted by hand, because the loop only looks after a step, when the
        // text has already left its start.
        var starts = new List<string> { run.GetComponent<Text>()!.text };
        // The cap of 200 steps ends the loop if completion is never reported, so the test fails
        // instead of hanging.
        for (var i = 0; i < 200 && completed == 0; i++)
        {
            _host.Step(Step);
            if (X(run) == 100)
                starts.Add(run.GetComponent<Text>()!.text);
        }

        Assert.Equal(1, completed);
        // The object switches itself off once the queue is empty.
        Assert.False(run.SceneObject.ActiveSelf);
        Assert.Equal(["abcd", "abcd", "abcd", "xy", "xy"], starts);
    }

    [Fact]
    public void An_overflowing_text_waits_scrolls_to_its_right_end_waits_and_starts_again()
    {
        var run = Make(UIRunTextType.SpillRun, 20);
        // At 0.02 per step a wait of 0.05 ends on the third step, when 0.06 has passed.
        run.preWaitingTime = 0.05f;
        run.endWaitingTime = 0.05f;
        Steps(1);
        run.Run(new string('a', 24)); // 120 units in a 100-unit window
        var xs = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            _host.Step(Step);
            xs.Add(X(run));
        }

        // Two steps of waiting at 0, one move to the right end; it arrives at the next step, waits three more, then starts again at 0.
        Assert.Equal([0f, 0, -20, -20, -20, -20, 0, 0], xs);
    }

    [Fact]
    public void A_text_that_fits_stops_at_once_and_forgets_both_waits()
    {
        var run = Make(UIRunTextType.SpillRun, 20);
        run.preWaitingTime = 1;
        run.endWaitingTime = 2;

        // Five characters take 25 of the 100 units, so there is no overflow to scroll.
        run.Run("short");
        Steps(2);

        Assert.False(run.isRunning);
        Assert.Equal(0f, X(run));
        // Both waits are reset to 0, so a caller has to set them again before the next overflowing
        // text.
        Assert.Equal((0f, 0f), (run.preWaitingTime, run.endWaitingTime));
    }
}
