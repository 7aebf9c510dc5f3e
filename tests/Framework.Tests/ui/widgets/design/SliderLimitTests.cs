/*
 * Drives a Slider with a pointer and checks how SliderLimit reports and corrects values outside
 * its window. SliderWithLimit builds the slider and wires each event type to the recorder; DragTo
 * then moves the pointer and returns the reports with the resulting value. The pointer must be
 * pressed on the slider before DragTo has any effect.
 */
using GameEngine.UI;
using UDesign;

namespace Framework.Tests.ui.widgets.design;

[Collection(EngineCollection.Name)]
public sealed class SliderLimitTests : IDisposable
{
    private readonly PointerCanvas _ui = new();
    private readonly Recorder _recorder = new SceneObject("recorder").AddComponent<Recorder>();

    public void Dispose() => _ui.Dispose();

    /// <summary>A 100 × 20 slider at the canvas origin over [0, 1] at 0.5, with a window of [0.2, 0.8].</summary>
    private Slider SliderWithLimit(SliderLimit.MovementType mode)
    {
        var box = PointerCanvas.AddBox("slider", _ui.Canvas.Transform, 0, 0, 100, 20);
        var fillArea = PointerCanvas.AddRect("fill area", box, 0, 0, 100, 20);
        var fill = PointerCanvas.AddRect("fill", fillArea, 0, 0, 50, 20);
        var slider = box.SceneObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.value = 0.5f;
        var limit = box.SceneObject.AddComponent<SliderLimit>();
        limit._moveType = mode;
        limit._limitMin = 0.2f;
        limit._limitMax = 0.8f;
        // Each event records its own name, so a report reads "string ExceedMax" and so on.
        foreach (var type in new[] { SliderLimit.EventType.ExceedMax, SliderLimit.EventType.ExceedMin, SliderLimit.EventType.Normal })
            limit.events.EnsureEntry(type).evt.Add(Recorder.Call(_recorder, type.ToString()));
        // The first frame already reports the starting state, here Normal for 0.5.
        _ui.Host.Step();
        return slider;
    }

    /// <summary>
    /// Clears earlier reports first, so the result covers this move only. The slider is 100 wide
    /// over [0, 1], so x = 90 asks for 0.9; rounding hides float noise.
    /// </summary>
    private (string Reports, float Value) DragTo(Slider slider, float x)
    {
        _recorder.Calls.Clear();
        _ui.MoveTo(x, 10);
        return (string.Join(", ", _recorder.Calls), MathF.Round(slider.value, 3));
    }

    [Fact]
    public void In_clamp_mode_the_value_is_put_back_and_each_crossing_reported_once()
    {
        var slider = SliderWithLimit(SliderLimit.MovementType.Clamp);
        Assert.Equal(["string Normal"], _recorder.Calls);
        _ui.MoveTo(50, 10);
        // Pressing at x = 50 matches the current 0.5, so the drag starts without a change of
        // value.
        _ui.Press(50, 10);

        Assert.Equal(("string ExceedMax", 0.8f), DragTo(slider, 90));
        // The value was put back to 0.8, so the move to 0.95 reports Normal and then a new
        // crossing.
        Assert.Equal(("string Normal, string ExceedMax", 0.8f), DragTo(slider, 95));
        Assert.Equal(("string Normal", 0.6f), DragTo(slider, 60));
        Assert.Equal(("string ExceedMin", 0.2f), DragTo(slider, 10));
    }

    [Fact]
    public void In_unrestricted_mode_the_value_stays_and_only_crossings_are_reported()
    {
        var slider = SliderWithLimit(SliderLimit.MovementType.Unrestricted);
        _ui.MoveTo(50, 10);
        _ui.Press(50, 10);

        Assert.Equal(("string ExceedMax", 0.9f), DragTo(slider, 90));
        // Here the value stayed at 0.9, outside the window, so going on to 0.95 crosses nothing
        // and reports nothing.
        Assert.Equal(("", 0.95f), DragTo(slider, 95));
        Assert.Equal(("string Normal", 0.6f), DragTo(slider, 60));
    }

    [Fact]
    public void Moving_the_window_rechecks_at_once_and_a_destroyed_limit_stops_listening()
    {
        var slider = SliderWithLimit(SliderLimit.MovementType.Unrestricted);
        var limit = slider.GetComponent<SliderLimit>()!;
        _recorder.Calls.Clear();

        // Lowering the maximum to 0.4 puts the unchanged 0.5 outside, and the report comes without
        // a frame step.
        limit.limitMax = 0.4f;
        Assert.Equal(["string ExceedMax"], _recorder.Calls);
        // 1 stands for a value above the maximum; limitedValue is that value cut to the window.
        Assert.Equal(1, limit.CheckOverflow());
        Assert.Equal(0.4f, limit.limitedValue);

        Objects.DestroyImmediate(limit);
        // 0.3 lies inside [0.2, 0.4], so a limit that still listened would add a Normal report.
        slider.value = 0.3f;
        Assert.Equal(["string ExceedMax"], _recorder.Calls);
    }
}
