/*
 * Checks the widgets that display a changing value: a bar of stacked image layers, a masked
 * progress bar, a scrollbar helper, a time counter and a currency text. Small builders (MultiBar,
 * MaskedBar, Counter) assemble the object a widget needs, and the tests set a value and then move
 * the host's clock by chosen steps. Expected numbers follow from start value, speed and elapsed
 * time, so the first frame after a start matters: it can begin a run without advancing it. Text
 * widgets are judged by the string they show.
 */
using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Tests.ui.widgets.values;

[Collection(EngineCollection.Name)]
public sealed class BarsAndCountersTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The layers become children in list order, so their sibling index starts equal to their layer
    /// index. The final step lets the bar's first-frame reset pass; otherwise that reset would undo
    /// a run started by the test.
    /// </summary>
    private (UIMultiImageValueTo Bar, Image[] Layers, List<(bool Up, int Index)> Told) MultiBar(params Color[] colors)
    {
        var root = new SceneObject("bar");
        var layers = new Image[3];
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = new SceneObject("layer" + i);
            layer.Transform.SetParent(root.Transform, false);
            layers[i] = layer.AddComponent<Image>();
        }
        var bar = root.AddComponent<UIMultiImageValueTo>();
        bar.uiImageList.AddRange(layers);
        bar.uiColorList.AddRange(colors);
        var told = new List<(bool, int)>();
        bar.SetSingleEndCallBack((up, index) => told.Add((up, index)));
        _host.Step();
        return (bar, layers, told);
    }

    [Fact]
    public void A_rising_bar_fills_crossed_layers_and_tells_each_layer_it_enters()
    {
        var (bar, layers, told) = MultiBar(Color.Red, Color.Green);
        var events = 0;
        bar._singleEndEvent.AddListener(() => events++);

        // The arguments give a start of layer 0 at 0.5, an end of layer 2 at 0.5 and a duration of
        // 2 s, so the bar rises from 0.5 to 2.5.
        bar.ExecValueTo(0.5f, 0, 0.5f, 2, 2);
        // Drops whatever the start itself reported, so that only layers entered while moving are
        // counted.
        told.Clear();
        events = 0;
        _host.RunFrames(9, 0.25);

        Assert.Equal(new[] { (true, 1), (true, 2) }, told);
        Assert.Equal(2, events);
        Assert.Equal((2, 0.5f), (bar.curValueIndex, bar.curPercent));
        // The two layers passed on the way are full, and the last one holds the remaining half.
        Assert.Equal(new[] { 1f, 1f, 0.5f }, layers.Select(l => l.fillAmount));
        Assert.Equal(2, layers[2].Transform.GetSiblingIndex());
        // Colours repeat by layer index: layer 2 takes colour 2 % 2 = 0, red, and layer 1 takes
        // colour 1, green.
        Assert.Equal(Color.Red, layers[2].color);
        Assert.Equal(Color.Green, layers[1].color);
    }

    [Fact]
    public void A_falling_bar_moves_the_left_layer_below_its_siblings()
    {
        var (bar, layers, told) = MultiBar();

        // The bar falls from 3.5 to 1.5 in 2 s, one layer per second. Value index 3 lies beyond
        // the three images and wraps to image 3 % 3 = 0.
        bar.ExecValueTo(0.5f, 3, 0.5f, 1, 2);
        told.Clear();
        _host.Step();
        // The plain step before this begins the run without moving it, so 0.8 s gives 3.5 - 0.8 =
        // 2.7: index 2, filled to 0.7.
        _host.Step(0.8);

        Assert.Equal(2, bar.curValueIndex);
        Assert.Equal(0.7f, bar.curPercent, 3);
        Assert.Equal(0.7f, layers[2].fillAmount, 3);
        Assert.Equal(new[] { (false, 2) }, told);
        // Image 0 showed the value index 3 that was just left; at sibling index 0 it is drawn
        // below the others.
        Assert.Equal(0, layers[0].Transform.GetSiblingIndex());
        // No colours were supplied, so there is no valid colour index and it reads -1.
        Assert.Equal(-1, bar.curColorIndex);
    }

    [Fact]
    public void The_reset_before_the_first_frame_undoes_an_earlier_start()
    {
        var root = new SceneObject("bar");
        var layer = new SceneObject("layer").AddComponent<Image>();
        var bar = root.AddComponent<UIMultiImageValueTo>();
        bar.uiImageList.Add(layer);
        var starts = 0;
        bar.startEvent.AddListener(() => starts++);

        // No frame has passed yet, so the start event fires at once, but the reset in the first
        // frame puts index and percent back to 0. A surviving run would have moved well beyond 0.2
        // by the end.
        bar.ExecValueTo(0.2f, 0, 0.9f, 0, 1);
        _host.RunFrames(3, 0.25);

        Assert.Equal(1, starts);
        Assert.Equal((0, 0f), (bar.curValueIndex, bar.curPercent));
    }

    /// <summary>
    /// The bar is 200 by 20, and the mask, image and light are separate children that start at
    /// position zero.
    /// </summary>
    private static (UIProgressBarMask Bar, RectMask2D Mask, Image Image, RectTransform Light) MaskedBar()
    {
        var root = new SceneObject("bar", typeof(RectTransform));
        var rect = (RectTransform)root.Transform;
        rect.sizeDelta = new Vector2(200, 20);
        SceneObject Child(string name)
        {
            var child = new SceneObject(name, typeof(RectTransform));
            child.Transform.SetParent(root.Transform, false);
            return child;
        }
        var bar = root.AddComponent<UIProgressBarMask>();
        bar.mask = Child("mask").AddComponent<RectMask2D>();
        bar.image = Child("image").AddComponent<Image>();
        var light = Child("light");
        bar.light = light;
        return (bar, bar.mask, bar.image, (RectTransform)light.Transform);
    }

    [Theory]
    [InlineData(false, -150f)]
    [InlineData(true, 150f)]
    public void The_mask_slides_over_a_still_image(bool rightToLeft, float maskX)
    {
        var (bar, mask, image, light) = MaskedBar();
        bar.rightToLeft = rightToLeft;

        bar.percent = 0.25f;

        Assert.Equal(new Vector2(200, 20), mask.rectTransform.sizeDelta);
        // At 25 % the mask is shifted by the missing 75 % of the width, 0.75 × 200 = 150, to the
        // left or, for a right-to-left bar, to the right.
        Assert.Equal(new Vector2(maskX, 0), mask.rectTransform.anchoredPosition);
        // The image gets the opposite offset, which cancels the mask's shift for an image that
        // moves with the mask.
        Assert.Equal(new Vector2(-maskX, 0), image.rectTransform.anchoredPosition);
        // The light is measured from the centre: (0.25 - 0.5) × 200 = -50, the same for both
        // directions.
        Assert.Equal(new Vector2(-50, 0), light.anchoredPosition);
    }

    [Fact]
    public void A_masked_bar_without_its_mask_logs_and_keeps_only_the_percent()
    {
        var (bar, _, image, _) = MaskedBar();
        bar.mask = null;
        using var log = new LogCapture();

        bar.percent = 0.5f;

        Assert.Equal(0.5f, bar.percent);
        Assert.Equal(Vector2.Zero, image.rectTransform.anchoredPosition);
        Assert.Contains(log.Errors, e => e.Contains("Image or Mask is null"));
    }

    [Fact]
    public void The_scrollbar_helper_catches_up_on_the_time_it_was_disabled()
    {
        var obj = new SceneObject("bar");
        var bar = obj.AddComponent<Scrollbar>();
        var helper = obj.AddComponent<UIScrollbarHelper>();
        var told = new List<float>();
        helper.eventOnChange = told.Add;

        // The second argument acts as a rate per second: progress begins at 0.2 and grows by 0.1
        // each second.
        helper.SetProgress(0.2f, 0.1f);
        _host.Step(0.1);
        helper.Enabled = false;
        _host.RunFrames(20, 0.1);
        helper.Enabled = true;

        // 0.1 s enabled and 2 s disabled make 2.1 s, so 0.2 + 0.1 × 2.1 = 0.41. The missed time is
        // added once the helper is enabled again.
        Assert.Equal(0.41f, helper.progress, 3);
        Assert.Equal(helper.progress, bar.size, 3);
        // The twenty disabled frames report nothing one by one, which keeps the total at three.
        Assert.Equal(3, told.Count);

        // Values above the range are limited to 1.
        helper.progress = 7;
        Assert.Equal(1f, helper.progress);
    }

    private static UITimeCounter Counter()
    {
        var obj = new SceneObject("counter");
        obj.AddComponent<Text>();
        return obj.AddComponent<UITimeCounter>();
    }

    [Fact]
    public void A_default_counter_begins_by_itself_and_completes_once_at_zero()
    {
        var counter = Counter();
        var completed = 0;
        counter.onCompleted.AddListener(() => completed++);

        // The first step only starts the counter, which still shows its full default minute; the
        // second step takes it to 59.
        _host.Step(0.5);
        var text = counter.GetComponent<Text>()!;
        Assert.Equal("00:01:00", text.text);
        _host.Step(0.5);
        Assert.Equal("00:00:59", text.text);
        // Seventy seconds go well past zero, to show that the time stops at 0 and that completion
        // is not raised again.
        _host.RunFrames(70, 1.0);

        Assert.Equal("00:00:00", text.text);
        Assert.Equal(1, completed);
        Assert.False(counter.isRunning);
    }

    /// <summary>
    /// 90061.9 s is 1 day, 1 hour, 1 minute and 1.9 s, and fractions are cut off, not rounded.
    /// HHMMSS carries the day into the hours (24 + 1 = 25), whereas HHMM shows only the hours
    /// within the day. MMSS likewise turns the hour of 3661.9 s into minutes: 60 + 1 = 61.
    /// </summary>
    [Theory]
    [InlineData(UITimeCounter.Format.DHHMMSS, 90061.9f, "1:01:01:01")]
    [InlineData(UITimeCounter.Format.HHMMSS, 90061.9f, "25:01:01")]
    [InlineData(UITimeCounter.Format.HHMM, 90061.9f, "01:01")]
    [InlineData(UITimeCounter.Format.MMSS, 3661.9f, "61:01")]
    [InlineData(UITimeCounter.Format.SS, 3661.9f, "3661")]
    public void Counter_formats_keep_whole_units(UITimeCounter.Format format, float seconds, string expected) =>
        Assert.Equal(expected, UITimeCounter.FormatTime(seconds, format));

    [Fact]
    public void The_time_colour_and_base_string_wrap_the_time()
    {
        var counter = Counter();
        counter.enableTimeColor = true;
        counter.SetTimeColor(Color.Red);
        counter.baseString = "Ends in {0}";

        // Setting the total rebuilds the text at once, without a frame; the colour tag goes round
        // the time only, and the result replaces {0}.
        counter.totalTime = 90;

        Assert.Equal("Ends in <color=#FF0000FF>00:01:30</color>", counter.GetComponent<Text>()!.text);
        Assert.Equal(Color.Red, counter.timeColor);
    }

    /// <summary>
    /// 999999 and 1000000 mark the limit. From there the amount is divided by a million and rounded
    /// to one decimal, with halves going up: 1.25 becomes 1.3.
    /// </summary>
    [Theory]
    [InlineData("999999", "999999")]
    [InlineData("1000000", "1.0M")]
    [InlineData("1250000", "1.3M")]
    [InlineData("2500000", "2.5M")]
    [InlineData("12000000", "12.0M")]
    public void Currency_from_a_million_is_shown_in_millions(string amount, string shown)
    {
        var currency = new SceneObject("gold", typeof(Text)).AddComponent<UICurrencyText>();

        currency.text = amount;

        // Reading the property returns the shortened text on display and not the amount that was
        // assigned.
        Assert.Equal(shown, currency.text);
    }

    /// <summary>
    /// 2147483648 is one more than the largest 32-bit integer, so digits alone are not enough for
    /// an amount to be accepted.
    /// </summary>
    [Theory]
    [InlineData("12abc")]
    [InlineData("2147483648")]
    [InlineData("")]
    public void A_currency_that_is_no_whole_number_is_logged_and_leaves_the_text(string amount)
    {
        var currency = new SceneObject("gold", typeof(Text)).AddComponent<UICurrencyText>();
        // A valid amount comes first, so the test can tell a text that was kept from one that was
        // never set.
        currency.text = "500";
        using var log = new LogCapture();

        currency.text = amount;

        Assert.Equal("500", currency.text);
        Assert.Contains(log.Errors, e => e.Contains("[" + amount + "]"));
    }
}
