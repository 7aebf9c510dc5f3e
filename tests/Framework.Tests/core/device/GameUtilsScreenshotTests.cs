/*
 * Checks screenshot capture end to end on a small headless frame: what lands on disk, what the
 * callback reports and what is logged. The constructor draws one frame with two different halves,
 * and each test then goes through Capture, which requests a shot, steps the host once and returns
 * the reported path. Outcomes gather in _results in call order, so index 0 is a test's first shot.
 * The tests read the files back and compare them with the rendered frame or with each other.
 */
using Framework.Tests.support;

namespace Framework.Tests.core.device;

[Collection(EngineCollection.Name)]
public sealed class GameUtilsScreenshotTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<(string Path, bool Success)> _results = new();

    public GameUtilsScreenshotTests()
    {
        _host.EnableRendering(64, 32);
        // The left half red, the right half the renderer's clear colour: a frame worth comparing.
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(1, 0, 0, 1);
        // The rectangle is in fractions of the frame: 0.5 of 64 pixels makes columns 0 to 31 red,
        // which is why pixel (5, 5) can be checked for pure red.
        camera.rect = new Rect(0, 0, 0.5f, 1);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private string Capture(string imgKey, int quality = 75)
    {
        var before = _results.Count;
        GameUtils.CaptureScreenshot(imgKey, quality, (p, s) => _results.Add((p, s)));
        _host.Step();
        // The callback must have run exactly once within that single step; a missing or doubled
        // call fails here instead of returning a stale path.
        Assert.Equal(before + 1, _results.Count);
        return _results[^1].Path;
    }

    [Fact]
    public void A_png_screenshot_decodes_back_to_the_drawn_frame()
    {
        using var log = new LogCapture();
        var path = Capture("shot.png");

        Assert.True(_results[0].Success);
        Assert.Equal(Application.temporaryCachePath + "/shot.png", path);
        var frame = _host.RenderedFrame();
        var saved = Texture2D.Decode(File.ReadAllBytes(path));
        Assert.Equal((frame.Width, frame.Height), (saved.Width, saved.Height));
        for (var y = 0; y < frame.Height; y++)
        {
            for (var x = 0; x < frame.Width; x++)
            {
                var expected = frame.GetPixel32(x, y);
                // The saved picture must be opaque whatever alpha the frame holds, so only red,
                // green and blue are taken from the frame.
                expected.A = 255;
                Assert.Equal(expected, saved.GetPixel32(x, y));
            }
        }
        // The loop would also pass if both pictures were blank, so one pixel is pinned to the
        // camera's colour.
        Assert.Equal(new Color32(255, 0, 0, 255), saved.GetPixel32(5, 5));
        Assert.Contains("[Default][Capture Screenshot At Path: " + path + "]", log.Messages);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(101)]
    public void Jpeg_quality_outside_1_to_100_is_75(int quality)
    {
        var atDefault = File.ReadAllBytes(Capture("a.jpg", 75));
        var outside = File.ReadAllBytes(Capture("b.jpg", quality));
        var low = File.ReadAllBytes(Capture("c.jpg", 5));

        Assert.Equal(atDefault, outside);
        // Equality alone would prove nothing if quality had no effect, so a shot at 5 has to
        // differ from the one at 75.
        Assert.NotEqual(atDefault, low);
        Assert.Equal(0xFF, outside[0]);
        Assert.Equal(0xD8, outside[1]);
    }

    [Fact]
    public void A_name_without_an_image_extension_fails_and_writes_nothing()
    {
        using var log = new LogCapture();
        var path = Capture("shot.bmp");

        Assert.False(_results[0].Success);
        Assert.False(File.Exists(path));
        // The path line follows the failure line although no file exists, so a logged path is no
        // sign of success.
        Assert.Equal(["[Default][Capture Screenshot Failed ImgKey:shot.bmp]", "[Default][Capture Screenshot At Path: " + path + "]"], log.Messages);
    }
}
