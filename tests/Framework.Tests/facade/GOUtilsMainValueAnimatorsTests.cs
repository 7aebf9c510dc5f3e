/*
 * Checks the GOUtilsMain calls that animate shown values: counting text, image and scrollbar
 * fills, the multi-stage bar, the text marquee and the text size fitter. A test builds a small
 * object, makes the call, steps the headless host by exact frames and reads the component, while
 * callbacks write to _log. The text, image, scrollbar, marquee and fitter calls add their
 * component when it is missing, but the multi-stage bar has to be there already. With a duration
 * of 0 the text and the bar reach their end within the call.
 */
using System.Numerics;
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainValueAnimatorsTests : IDisposable
{
    // Frames of 1/8 s add up exactly.
    private const double Frame = 0.125;
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    private static SceneObject With<T>(string name = "target") where T : Component
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        obj.AddComponent<T>();
        return obj;
    }

    private static Text TextOf(SceneObject obj) => obj.GetComponent<Text>()!;

    /// <summary>
    /// The first update only takes the start time, so three frames make 0.25 s: 25 of 100 on its
    /// own update, 50 on the loop at double speed. Two more frames make 0.5 s, or 1 s on the loop,
    /// where the animation ends.
    /// </summary>
    [Theory]
    [InlineData(false, "25 pts", "50 pts")]
    [InlineData(true, "50 pts", "100 pts")]
    public void TextValueTo_counts_in_the_given_format_on_the_given_loop_or_on_its_own_update(bool onLoop, string afterTwo, string afterFour)
    {
        GameLoop? loop = null;
        if (onLoop)
        {
            // The loop runs at double speed, so its animation ends in half the time.
            loop = new SceneObject("loop").AddComponent<GameLoop>();
            loop.timeScale = 2;
            loop.SetLoopCallBack((ms, _) => ms);
            _host.Step(Frame);
        }
        var obj = With<Text>();

        GOUtilsMain.TextValueTo(obj, 0, 100, 1, "{0} pts", 0, () => _log.Add("end"), false, loop);
        Assert.Equal("0 pts", TextOf(obj).text);
        // For the case without a loop this checks that the animator's loop is null.
        Assert.Same(loop, obj.GetComponent<UITextValueTo>()!.loop);
        // The first update takes the start time.
        _host.RunFrames(3, Frame);
        Assert.Equal(afterTwo, TextOf(obj).text);
        _host.RunFrames(2, Frame);

        Assert.Equal(afterFour, TextOf(obj).text);
        Assert.Equal(onLoop ? ["end"] : [], _log);
    }

    [Fact]
    public void TextValueTo_reuses_its_animator_and_an_empty_format_keeps_the_one_set_before()
    {
        var obj = With<Text>();
        GOUtilsMain.TextValueTo(obj, 0, 5, 0, "{0} pts", 0, null, false, null);

        // The empty format leaves "{0} pts" in force, and the duration of 0 sets 7 and calls the
        // callback with no frame run.
        GOUtilsMain.TextValueTo(obj, 0, 7, 0, "", 0, () => _log.Add("end"), false, null);

        Assert.Equal("7 pts", TextOf(obj).text);
        Assert.Equal(["end"], _log);
        Assert.Single(obj.GetComponents<UITextValueTo>());
    }

    /// <summary>
    /// Going from 0.2 to 1 in 0.5 s, three frames make 0.375 s or three quarters of the way: 0.2 +
    /// 0.75 × 0.8 = 0.8. Here the first update already counts, unlike in the text test above; five
    /// frames pass the end, and the value stops at 1.
    /// </summary>
    [Theory]
    [InlineData(typeof(Image))]
    [InlineData(typeof(Scrollbar))]
    public void Image_and_scrollbar_animators_are_added_and_run_on_their_own_update(Type shown)
    {
        var obj = new SceneObject("target", typeof(RectTransform), shown);
        Func<float> value = shown == typeof(Image) ? () => obj.GetComponent<Image>()!.fillAmount : () => obj.GetComponent<Scrollbar>()!.size;

        if (shown == typeof(Image))
            GOUtilsMain.ImageValueTo(obj, 0.2f, 1, 0.5f, () => _log.Add("end"), true, null);
        else
            GOUtilsMain.ScrollBarValueTo(obj, 0.2f, 1, 0.5f, () => _log.Add("end"), true);
        Assert.Equal(0.2f, value(), 3);
        _host.RunFrames(3, Frame);
        // Stepped by the frame time, from the first update on.
        Assert.Equal(0.8f, value(), 3);
        _host.RunFrames(2, Frame);

        Assert.Equal(1f, value(), 3);
        Assert.Equal(["end"], _log);
    }

    [Fact]
    public void The_multi_stage_bar_is_never_added_and_reports_stages_through_the_callback_set_for_it()
    {
        // An image alone is not enough: all three calls must leave the object without the bar
        // component, and the callback for "bare" must not reach the log.
        var bare = With<Image>("bare");
        GOUtilsMain.MultiImageValueTo(bare, 0, 0, 1, 1, 0, null, false);
        GOUtilsMain.SetMultiImageSingleEndCallBack(bare, (_, _) => _log.Add("bare"));
        GOUtilsMain.ResetMultiImageValueTo(bare);
        Assert.Null(bare.GetComponent<UIMultiImageValueTo>());

        var obj = new SceneObject("bar", typeof(RectTransform));
        var bar = obj.AddComponent<UIMultiImageValueTo>();
        var layers = new[] { "a", "b" }.Select(n => With<Image>(n)).ToArray();
        foreach (var layer in layers)
        {
            layer.Transform.SetParent(obj.Transform, false);
            bar.uiImageList.Add(layer.GetComponent<Image>()!);
        }
        bar.startEvent.AddListener(() => _log.Add("start"));
        _host.Step(Frame);
        // Drops whatever the first frame logged, so that the list below holds only what the calls
        // themselves cause.
        _log.Clear();

        GOUtilsMain.SetMultiImageSingleEndCallBack(obj, (forwards, stage) => _log.Add($"stage {stage} {forwards}"));
        // The move goes from stage 0 at 0 to stage 2 at 0.5 with no duration. Only the final stage
        // is reported, not stage 1, and its callback comes before the end callback.
        GOUtilsMain.MultiImageValueTo(obj, 0, 0, 0.5f, 2, 0, () => _log.Add("end"), false);
        Assert.Equal((2, 0.5f), (bar.curValueIndex, bar.curPercent));
        GOUtilsMain.ResetMultiImageValueTo(obj);

        Assert.Equal(["stage 2 True", "end", "start"], _log);
        // The reset puts stage and fill back to zero at once.
        Assert.Equal((0, 0f), (bar.curValueIndex, bar.curPercent));
    }

    // A marquee in a 100-unit window; the fixed font gives 5 units per character at size 10.
    private static SceneObject Marquee(float speed)
    {
        var canvas = new SceneObject("canvas", typeof(Canvas));
        var window = new SceneObject("window", typeof(RectTransform));
        window.Transform.SetParent(canvas.Transform, false);
        ((RectTransform)window.Transform).sizeDelta = new Vector2(100, 20);
        var owner = new SceneObject("run", typeof(RectTransform));
        owner.Transform.SetParent(window.Transform, false);
        var text = owner.AddComponent<Text>();
        text.font = Font.CreateFixedMetrics();
        text.fontSize = 10;
        // A speed of 0 leaves the marquee component out, for tests in which TextRun has to add it.
        if (speed > 0)
            owner.AddComponent<UIRunText>().moveSpeed = speed;
        return owner;
    }

    /// <summary>
    /// Run counts below 1 are raised to 1, so 0 and -4 give one crossing each, and the completion
    /// callback comes once after the last crossing.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(-4, 1)]
    [InlineData(3, 3)]
    public void TextRun_adds_the_marquee_and_runs_at_least_once(int runTimes, int crossings)
    {
        var obj = Marquee(0);
        var starts = 0;
        var completed = 0;

        GOUtilsMain.TextRun(obj, "abcd", runTimes, 20, 0, 0, () => completed++);
        var run = obj.GetComponent<UIRunText>()!;
        // The limit of 200 frames ends the test with a failed comparison if the run never
        // completes.
        for (var i = 0; i < 200 && completed == 0; i++)
        {
            // Each crossing starts at exactly 100, the width of the window, so frames at that x
            // count the crossings. The check stands before the step so that the first start is
            // seen too.
            if (run.Transform.LocalPosition.X == 100)
                starts++;
            _host.Step(0.02);
        }

        Assert.Equal((crossings, 1), (starts, completed));
    }

    /// <summary>
    /// A speed must be above 0 to replace the current 10, but a waiting time of 0 is a real value:
    /// in the second row the wait before the run drops from 0.5 to 0, while -1 or -0.1 keeps the
    /// old one.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, -1f, 10f, 0.5f, 0.25f)]
    [InlineData(-3f, 0f, 2f, 10f, 0f, 2f)]
    [InlineData(4f, 1f, -0.1f, 4f, 1f, 0.25f)]
    public void TextRun_keeps_a_speed_of_0_or_less_and_negative_waiting_times(float speed, float preWait, float endWait,
        float expectedSpeed, float expectedPre, float expectedEnd)
    {
        var obj = Marquee(10);
        var run = obj.GetComponent<UIRunText>()!;
        run.runType = UIRunTextType.SpillRun;
        run.preWaitingTime = 0.5f;
        run.endWaitingTime = 0.25f;
        run.onTextRunComplete = () => _log.Add("old");

        GOUtilsMain.TextRun(run, "a text wider than its window", 1, speed, preWait, endWait, null);

        Assert.Equal((expectedSpeed, expectedPre, expectedEnd), (run.moveSpeed, run.preWaitingTime, run.endWaitingTime));
        // Unlike a speed of 0, a null callback is not ignored: it replaces the old one, so a
        // reused marquee does not call the callback of an earlier run.
        Assert.Null(run.onTextRunComplete);
        Assert.True(run.isRunning);
        Assert.Equal("a text wider than its window", TextOf(obj).text);
    }

    [Fact]
    public void SetSizeFitterText_adds_the_fitter_which_fits_the_rectangle_to_the_text()
    {
        var obj = With<Text>();
        var text = TextOf(obj);
        text.font = Font.CreateFixedMetrics();
        text.fontSize = 10;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        obj.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;

        GOUtilsMain.SetSizeFitterText(obj, "abcdef");

        Assert.NotNull(obj.GetComponent<UITextSizeFitter>());
        Assert.Equal("abcdef", text.text);
        // Six characters at 5 units each make 30. No frame runs in between, so the fitter has to
        // resize the rectangle within the call.
        Assert.Equal(30f, text.rectTransform.rect.Width);
    }

    /// <summary>
    /// The objects are destroyed or null, and the durations of 0 would call the callbacks at once
    /// if an animator did run, so an empty log is a real check.
    /// </summary>
    [Fact]
    public void Animator_and_text_operations_on_missing_objects_do_nothing()
    {
        var gone = With<Text>();
        Objects.DestroyImmediate(gone);

        GOUtilsMain.TextValueTo(gone, 0, 1, 0, "{0}", 0, () => _log.Add("x"), false, null);
        GOUtilsMain.ScrollBarValueTo(null, 0, 1, 0, () => _log.Add("x"), false);
        GOUtilsMain.ImageValueTo(gone, 0, 1, 0, () => _log.Add("x"), false, null);
        GOUtilsMain.TextRun(gone, "x", 1, 1, 0, 0, () => _log.Add("x"));
        GOUtilsMain.TextRun((UIRunText?)null, "x", 1, 1, 0, 0, () => _log.Add("x"));
        GOUtilsMain.SetSizeFitterText(null, "x");
        GOUtilsMain.SetImageProgress(gone, 1);

        Assert.Empty(_log);
    }
}
