/*
 * Checks how cameras, canvases and panels adapt when the screen's shape differs from the design.
 * Each test first replaces the host with one of the wanted screen size, because the components
 * read the screen when they wake or on the first frame. The camera and canvas cases use a portrait
 * design of 1080 by 1920, the adapter cases a landscape one of 1920 by 1080. Adapters are
 * configured while inactive and do their work on waking, so those tests step no frame.
 */
using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;

namespace Framework.Tests.ui.scene.layout;

[Collection(EngineCollection.Name)]
public sealed class ScreenFitTests : IDisposable
{
    private HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The old host is disposed before the new one is created, so two never live together; Dispose
    /// then ends whichever is current.
    /// </summary>
    private void UseScreen(int width, int height)
    {
        _host.Dispose();
        _host = new HeadlessHost(screenWidth: width, screenHeight: height);
    }

    /// <summary>
    /// The base size is 960, half of 1920. A 1080 by 2400 screen is 1.25 times as tall for its
    /// width, giving 1200; in vertical mode 1440 by 1920 is 4/3 times as wide for its height,
    /// giving 1280. A ratio below 1 never shrinks the size under 960.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, false, 1200f)]
    [InlineData(1440, 1920, false, 960f)]
    [InlineData(1440, 1920, true, 1280f)]
    [InlineData(1080, 1920, true, 960f)]
    public void The_camera_size_grows_by_how_far_the_screen_exceeds_the_reference_aspect(int width, int height, bool vertical, float expected)
    {
        UseScreen(width, height);
        var fit = new SceneObject("camera", typeof(Camera)).AddComponent<OrthoCameraFitting>();
        fit.isVerticalFitting = vertical;

        _host.Step();

        Assert.Equal(expected, fit.GetComponent<Camera>()!.orthographicSize, 3);
    }

    /// <summary>
    /// Only the world canvas obeys the fitting mode. The starting size of 7 by 7 matches no
    /// expected result, so a canvas that nobody resized would fail.
    /// </summary>
    [Theory]
    [InlineData(RenderMode.WorldSpace, false, 1080f, 2400f)]
    [InlineData(RenderMode.WorldSpace, true, 1080f, 1920f)]
    [InlineData(RenderMode.ScreenSpaceOverlay, true, 1080f, 2400f)]
    public void A_world_canvas_is_sized_to_the_screen_and_an_overlay_keeps_the_screen_size(RenderMode mode, bool vertical, float width, float height)
    {
        UseScreen(1080, 2400);
        var obj = new SceneObject("canvas", typeof(Canvas));
        obj.GetComponent<Canvas>()!.renderMode = mode;
        ((RectTransform)obj.Transform).sizeDelta = new Vector2(7, 7);
        obj.AddComponent<WorldCanvasFitting>().isVerticalFitting = vertical;

        _host.Step();

        Assert.Equal(new Vector2(width, height), ((RectTransform)obj.Transform).sizeDelta);
    }

    /// <summary>
    /// The screen is 480 wider than the design, so the shift is 240, and a matching entry of 60
    /// reduces it to 180. Only the sign of the side value counts: -5 moves as far as -1 would. An
    /// entry applies when its name occurs within the device model.
    /// </summary>
    [Theory]
    [InlineData(1f, new string[0], 240f)]
    [InlineData(-5f, new string[0], -240f)]
    [InlineData(1f, new[] { "TestPhone|60" }, 180f)]
    [InlineData(-1f, new[] { "TestPhone|60", "Other|20" }, -180f)]
    [InlineData(1f, new[] { "Elsewhere|60" }, 240f)]
    public void A_shifting_adapter_moves_by_half_the_extra_width_less_the_device_offset(float side, string[] entries, float expectedX)
    {
        UseScreen(2400, 1080);
        SystemInfo.deviceModel = "Acme TestPhone X";
        var rect = LayoutFixture.Rect("bar", 100, 50);
        LayoutFixture.AddConfigured<UIScreenAdpter>(rect.SceneObject, a =>
        {
            a.XAdapterOffset = side;
            a.SpecialMobileXAdapterOffset.AddRange(entries);
        });

        Assert.Equal(expectedX, rect.LocalPosition.X, 3);
        Assert.Equal(new Vector2(100, 50), rect.sizeDelta);
    }

    /// <summary>
    /// The offsets are static and shared by all adapters, so the entry on "b" overwrites what "a"
    /// registered.
    /// </summary>
    [Fact]
    public void A_later_entry_for_the_same_model_replaces_the_earlier_offset()
    {
        UseScreen(2400, 1080);
        SystemInfo.deviceModel = "Acme TestPhone X";
        LayoutFixture.AddConfigured<UIScreenAdpter>(LayoutFixture.Rect("a", 10, 10).SceneObject, a => a.SpecialMobileXAdapterOffset.Add("TestPhone|40"));
        Assert.Equal(40, UIScreenAdpter.XOffset);

        LayoutFixture.AddConfigured<UIScreenAdpter>(LayoutFixture.Rect("b", 10, 10).SceneObject, a => a.SpecialMobileXAdapterOffset.Add("TestPhone|60"));

        Assert.Equal(60, UIScreenAdpter.XOffset);
        Assert.Equal(60, UIScreenAdpter.AllSpecialMobileXAdapterOffset["TestPhone"]);
    }

    [Fact]
    public void An_offset_that_is_no_integer_stops_the_set_up_with_a_logged_error()
    {
        UseScreen(2400, 1080);
        // Opened before the adapter wakes, because the parse error is raised then and reaches the
        // log instead of this caller.
        using var log = new LogCapture();
        var rect = LayoutFixture.Rect("bar", 100, 50);
        LayoutFixture.AddConfigured<UIScreenAdpter>(rect.SceneObject, a =>
        {
            a.XAdapterOffset = 1;
            a.SpecialMobileXAdapterOffset.Add("TestPhone|forty");
        });

        Assert.Contains(log.Errors, m => m.Contains("FormatException", StringComparison.Ordinal));
        // The shift was asked for but never made, as the exception ends the set-up before it.
        Assert.Equal(0f, rect.LocalPosition.X);
    }

    /// <summary>
    /// The factor is 2400 / 1920 = 1.25. Stretching changes the size and calls the listener;
    /// scaling changes LocalScale, keeps the size and does not call it. WHSameScale applies the
    /// factor to the height too, so 1080 becomes 1350.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 2400f, 1080f, 1f, 1f, 1)]
    [InlineData(false, false, true, 2400f, 1350f, 1f, 1f, 1)]
    [InlineData(true, false, false, 1920f, 1080f, 1.25f, 1f, 0)]
    [InlineData(true, false, true, 1920f, 1080f, 1.25f, 1.25f, 0)]
    [InlineData(true, true, false, 1920f, 1080f, 1.25f, 1f, 0)]
    public void Stretch_and_scale_modes_widen_by_the_design_factor(bool scaleMode, bool autoWidth, bool sameScale,
        float width, float height, float scaleX, float scaleY, int autoWidthCalls)
    {
        UseScreen(2400, 1080);
        var calls = 0;
        var rect = LayoutFixture.Rect("panel", 1920, 1080);
        LayoutFixture.AddConfigured<UIScreenAdpter>(rect.SceneObject, a =>
        {
            a.WidthAutoScale = scaleMode;
            // Rows without scale mode always stretch, so the autoWidth column matters only with
            // scale mode on, where scaling wins.
            a.AutoWidth = autoWidth || !scaleMode;
            a.WHSameScale = sameScale;
            a.SetAutoWidthListener(() => calls++);
        });

        Assert.Equal(new Vector2(width, height), rect.sizeDelta);
        Assert.Equal(new Vector3(scaleX, scaleY, 1f), rect.LocalScale);
        Assert.Equal(autoWidthCalls, calls);
    }

    [Fact]
    public void A_screen_no_wider_than_the_design_changes_nothing()
    {
        UseScreen(1920, 1080);
        var rect = LayoutFixture.Rect("panel", 1920, 1080);
        LayoutFixture.AddConfigured<UIScreenAdpter>(rect.SceneObject, a =>
        {
            a.AutoWidth = true;
            a.XAdapterOffset = 1;
        });

        Assert.Equal(new Vector2(1920, 1080), rect.sizeDelta);
        Assert.Equal(Vector3.Zero, rect.LocalPosition);
    }

    /// <summary>
    /// Both the design size and the rectangle are 0 here, so there is no usable ratio. The adapter
    /// must leave size and scale alone and not report a stretch.
    /// </summary>
    [Fact]
    public void A_zero_sized_rectangle_taking_its_design_size_from_itself_is_left_unscaled()
    {
        UseScreen(2400, 1080);
        var calls = 0;
        var rect = LayoutFixture.Rect("empty", 0, 0);
        LayoutFixture.AddConfigured<UIScreenAdpter>(rect.SceneObject, a =>
        {
            a.Width = 0;
            a.Height = 0;
            a.AutoWidth = true;
            a.onAutoWidth = () => calls++;
        });

        Assert.Equal(Vector2.Zero, rect.sizeDelta);
        Assert.Equal(Vector3.One, rect.LocalScale);
        Assert.Equal(0, calls);
    }
}
