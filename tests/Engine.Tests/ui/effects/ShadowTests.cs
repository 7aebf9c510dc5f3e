/*
 * Checks the Shadow effect on an image's mesh, and the layout-dirty callback of a Text.
 * ShadowedImage builds a 10×10 image with a shadow and a capture component that keeps the vertex
 * stream it was given. Tests change settings, step the host so the mesh is rebuilt, and read the
 * captured stream.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.Tests.ui.text;
using GameEngine.UI;

namespace GameEngine.Tests.ui.effects;

[Collection(EngineCollection.Name)]
public sealed class ShadowTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static (Image Image, Shadow Shadow, TextComponentTests.StreamCapture Capture) ShadowedImage(Color imageColor)
    {
        var canvas = new SceneObject("canvas", typeof(Canvas));
        var obj = new SceneObject("image");
        obj.Transform.SetParent(canvas.Transform, false);
        var image = obj.AddComponent<Image>();
        image.rectTransform.pivot = Vector2.Zero;
        image.rectTransform.sizeDelta = new Vector2(10, 10);
        image.color = imageColor;
        var shadow = obj.AddComponent<Shadow>();
        // The capture is added after the shadow so that the stream it records already includes the
        // shadow's vertices.
        var capture = obj.AddComponent<TextComponentTests.StreamCapture>();
        return (image, shadow, capture);
    }

    [Theory]
    [InlineData(true, 64)]
    [InlineData(false, 128)]
    public void The_copy_lies_below_offset_and_in_the_effect_colour(bool useGraphicAlpha, byte shadowAlpha)
    {
        // An image alpha of 0.5 becomes 128. The shadow's own alpha is also 128, and multiplying
        // it by the graphic's gives 128 × 128 / 255 ≈ 64.
        var (_, shadow, capture) = ShadowedImage(new Color(1, 1, 1, 0.5f));
        shadow.effectDistance = new Vector2(3, -3);
        shadow.useGraphicAlpha = useGraphicAlpha;

        _host.Step();

        var stream = capture.Stream;
        Assert.Equal(12, stream.Count);
        // The first six entries are the shadow and the last six the image itself; triangles drawn
        // earlier end up underneath.
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(stream[i + 6].position + new Vector3(3, -3, 0), stream[i].position);
            Assert.Equal(new Color32(0, 0, 0, shadowAlpha), stream[i].color);
            Assert.Equal(new Color32(255, 255, 255, 128), stream[i + 6].color);
        }
    }

    [Fact]
    public void Changing_a_setting_rebuilds_and_a_disabled_shadow_adds_nothing()
    {
        var (_, shadow, capture) = ShadowedImage(Color.White);
        _host.Step();
        // Taken after the first build, so the later comparison counts only the rebuild caused by
        // the colour change.
        var calls = capture.Calls;

        shadow.effectColor = Color.Red;
        _host.Step();
        Assert.Equal(calls + 1, capture.Calls);
        Assert.Equal(new Color32(255, 0, 0, 255), capture.Stream[0].color);

        shadow.Enabled = false;
        _host.Step();
        // Six entries are the image's single quad with no copy before it.
        Assert.Equal(6, capture.Stream.Count);
    }

    [Fact]
    public void Layout_dirty_listeners_hear_each_content_change_until_they_unsubscribe()
    {
        var text = new SceneObject("text").AddComponent<Text>();
        var heard = 0;
        void Listener() => heard++;

        text.RegisterDirtyLayoutCallback(Listener);
        // The first assignment counts, repeating the same text does not, and the font size does,
        // which makes two. The change to "two" comes after unsubscribing. No step is needed, as
        // the callback runs during the assignment.
        text.text = "one";
        text.text = "one";
        text.fontSize = 20;
        text.UnregisterDirtyLayoutCallback(Listener);
        text.text = "two";

        Assert.Equal(2, heard);
    }
}
