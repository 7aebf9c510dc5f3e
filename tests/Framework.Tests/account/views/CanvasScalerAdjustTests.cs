/*
 * Checks that CanvasScalerAdjust picks the reference resolution and the matched side from the
 * screen's shape, first on a hand-built canvas and then on the account canvas template. Both tests
 * create a host of a given size, run one frame and read the scaler.
 */
using System.Numerics;
using GameEngine.UI;
using QV.AccountSystem;

namespace Framework.Tests.account.views;

[Collection(EngineCollection.Name)]
public sealed class CanvasScalerAdjustTests
{
    /// <summary>
    /// Landscape matches the height (1080 / 1080 = 1) and portrait the width (1080 / 1080 = 1). A
    /// square screen counts as portrait, so 1000 / 1080 gives about 0.926.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 2160, 1080, 1f, 1f)]
    [InlineData(1080, 2400, 1080, 1920, 0f, 1f)]
    [InlineData(1000, 1000, 1080, 1920, 0f, 1000f / 1080f)]
    public void The_reference_resolution_follows_the_screen_orientation_from_the_first_frame(
        int screenWidth, int screenHeight, float referenceWidth, float referenceHeight, float match, float scale)
    {
        using var host = new AccountCanvasHost(screenWidth, screenHeight);
        var root = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(CanvasScalerAdjust));
        var scaler = root.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Starts between the two possible results, so an untouched value would fail the test.
        scaler.matchWidthOrHeight = 0.5f;

        host.Host.Step();

        Assert.Equal(new Vector2(referenceWidth, referenceHeight), scaler.referenceResolution);
        Assert.Equal(match, scaler.matchWidthOrHeight);
        Assert.Equal(scale, root.GetComponent<Canvas>()!.scaleFactor, 4);
    }

    [Fact]
    public void The_account_canvas_template_is_scaled_for_the_screen_when_first_shown()
    {
        using var host = new AccountCanvasHost(2400, 1080);
        QVAccountCanvas.SetCanvasActive(true);

        host.Host.Step();

        var scaler = QVAccountCanvas.GetInstance().GetComponent<CanvasScaler>()!;
        Assert.Equal(new Vector2(2160, 1080), scaler.referenceResolution);
        Assert.Equal(1f, scaler.matchWidthOrHeight);
    }
}
