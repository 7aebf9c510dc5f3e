/*
 * Runs the client headless for 60 frames in the AnimationSamples scene and looks for the hero's
 * head colour in two parts of the screenshot, the world view and the canvas.
 */
using GameClient.Tests.support;
using GameEngine;
using TestSupport;

namespace GameClient.Tests;

public sealed class SkeletonSampleTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void The_animation_samples_show_the_sample_hero_in_the_world_view_and_on_the_canvas()
    {
        var shot = Path.Combine(_temp.Path, "samples.png");
        var (exitCode, client) = ClientProcess.Run(new Dictionary<string, string?> { ["HOME"] = _temp.Path },
            "--headless", "--frames", "60", "--scene", "AnimationSamples", "--screenshot", shot);
        Assert.Equal(0, exitCode);
        Assert.DoesNotContain("[error]", client.Output + client.Error);

        // The expected colour is read from the atlas itself, so it follows a repainted picture.
        // Rows count from the bottom: y = Height − 17 is the 17th row from the top, which with x =
        // 16 lands mid-head.
        var atlas = Texture2D.Decode(File.ReadAllBytes(Path.Combine(RepositoryRoot.Path, "content", "packs", "skeleton_sample", "Assets", "Game", "skeleton", "hero", "hero.png")));
        // The head region is the atlas's top-left 32 × 32 pixels.
        var skin = atlas.GetPixel32(16, atlas.Height - 17);
        var screen = Texture2D.Decode(File.ReadAllBytes(shot));

        // On the 1280 × 720 screen the world view fills x 400–560, y 80–260; the canvas hero stands at (800, 95).
        Assert.InRange(ScreenPixels.CountNear(screen, skin, 400, 80, 560, 260), 100, 2000);
        // The 100 × 160 rectangle is centred on x = 800 and starts at the hero's feet.
        Assert.InRange(ScreenPixels.CountNear(screen, skin, 750, 95, 850, 255), 100, 2000);
    }
}
