/*
 * Runs the client headless in the AnimationSamples scene, has it write a screenshot after a given
 * number of frames, and counts matching pixels in fixed screen rectangles. The test takes one
 * picture after frame 1 and another after frame 30, each from a separate client process, so the
 * second run repeats the start instead of continuing the first.
 */
using GameClient.Tests.support;
using GameEngine;
using TestSupport;

namespace GameClient.Tests;

public sealed class MediaSampleTests : IDisposable
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    // On the 1280 × 720 screen (rows from the bottom) the video fills x 48–208, y 330–420, the web image x 339–429.
    private static readonly (int X0, int Y0, int X1, int Y1) Video = (48, 330, 208, 420), WebImage = (339, 330, 429, 420);

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private Texture2D Screen(int frames)
    {
        // The frame count is in the name, so the two runs of one test keep separate pictures.
        var shot = Path.Combine(_temp.Path, $"media-{frames}.png");
        var (exitCode, client) = ClientProcess.Run(new Dictionary<string, string?> { ["HOME"] = _temp.Path },
            "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--scene", "AnimationSamples", "--screenshot", shot);
        Assert.True(exitCode == 0, client.Error);
        return Texture2D.Decode(File.ReadAllBytes(shot));
    }

    private static int Count(Texture2D screen, Color32 color, (int X0, int Y0, int X1, int Y1) r) =>
        ScreenPixels.CountNear(screen, color, r.X0, r.Y0, r.X1, r.Y1);

    [Fact]
    public void The_video_and_the_web_image_draw_nothing_until_they_have_a_picture_and_then_show_it()
    {
        var first = Screen(1);
        // A graphic drawn as a plain white box while its picture is missing would be counted here.
        Assert.Equal(0, Count(first, White, Video));
        Assert.Equal(0, Count(first, White, WebImage));

        var later = Screen(30);
        // The clip's dusk gradient ends in orange at its foot; the disc is white.
        Assert.InRange(Count(later, new Color32(230, 120, 60, 255), Video), 160, 160 * 90);
        // The rectangle holds 90 × 90 = 8100 pixels, so the disc must cover at least 3000 of them.
        Assert.InRange(Count(later, White, WebImage), 3000, 90 * 90);
    }
}
