/*
 * Renders small scenes with a camera and checks exact pixels, covering the sprite drawing order, a
 * camera that sees its own target texture, and a target shown on an overlay canvas. The frame is
 * 200 by 100 pixels, and MakeCamera and Square fix the scale so that expected positions can be
 * worked out by hand. Tests build the scene first and then step the host, since a frame is
 * produced by a step. Pixels are read from the host's frame or, for the self-viewing camera, from
 * the target itself.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.rendering;

[Collection(EngineCollection.Name)]
public sealed class CameraRenderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public CameraRenderTests() => _host.EnableRendering(200, 100);

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(Color background)
    {
        var obj = new SceneObject("camera", typeof(Camera)) { Tag = Camera.MainCameraTag };
        // Sits back from the sprites, which Square places at z 0, so that they lie in front of the
        // camera.
        obj.Transform.Position = new Vector3(0, 0, -10);
        var cam = obj.GetComponent<Camera>()!;
        cam.orthographicSize = 1; // 100 pixels high: 50 pixels per unit
        cam.backgroundColor = background;
        return cam;
    }

    /// <summary>
    /// The texture is 50 pixels wide at 50 pixels per unit, so a square is one unit, or 50 pixels,
    /// on screen. With its pivot in the middle and the view centred on pixel 100, x 0 covers 75 to
    /// 125, x 0.5 covers 100 to 150 and x -0.5 covers 50 to 100.
    /// </summary>
    private static SpriteRenderer Square(Color color, float x, int order, string layer = SortingLayer.DefaultName)
    {
        var texture = new Texture2D(50, 50);
        texture.GetPixels32().Fill(color.ToColor32());
        texture.Apply();
        var obj = new SceneObject("sprite", typeof(SpriteRenderer));
        obj.Transform.Position = new Vector3(x, 0, 0);
        var r = obj.GetComponent<SpriteRenderer>()!;
        r.sprite = new Sprite(texture, new Rect(0, 0, 50, 50), new Vector2(0.5f, 0.5f), 50f);
        r.sortingOrder = order;
        r.sortingLayerName = layer;
        return r;
    }

    [Fact]
    public void Camera_clears_to_its_background_and_draws_sprites_by_layer_then_order()
    {
        SortingLayer.SetLayers(["Back", SortingLayer.DefaultName, "Front"]);
        var cam = MakeCamera(new Color(0, 0, 1, 1));
        // Red has the highest order of the three, yet green must cover it: order counts only
        // within a layer.
        Square(Color.Red, 0, order: 5);
        Square(Color.Green, 0.5f, order: 0, layer: "Front");
        Square(Color.White, -0.5f, order: 0, layer: "Back");
        _host.Step();

        var frame = _host.RenderedFrame();
        Assert.Same(cam, Camera.main);
        // Pixel 5 lies outside the squares, so it shows the clear colour.
        Assert.Equal(new Color32(0, 0, 255, 255), frame.GetPixel32(5, 50));
        // Centre: red (Default) over white (Back); right of centre: green (Front) over red.
        Assert.Equal(new Color32(255, 0, 0, 255), frame.GetPixel32(95, 50));
        // Pixel 115 lies in both red (75 to 125) and green (100 to 150), while pixel 70 below lies
        // in white alone.
        Assert.Equal(new Color32(0, 255, 0, 255), frame.GetPixel32(115, 50));
        Assert.Equal(new Color32(255, 255, 255, 255), frame.GetPixel32(70, 50));
    }

    [Theory]
    [InlineData(RenderTextureFormat.Default)]
    [InlineData(RenderTextureFormat.RGB111110Float)]
    public void A_camera_whose_view_shows_its_own_target_shows_the_targets_previous_picture(RenderTextureFormat format)
    {
        var errors = new List<string>();
        // A named function rather than a lambda, so that the finally block can detach this same
        // handler.
        void Collect(string message, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception)
                errors.Add(message);
        }
        EngineLog.MessageReceived += Collect;
        try
        {
            var cam = MakeCamera(new Color(1, 1, 0, 1));
            var target = new RenderTexture(40, 20, 0, format);
            cam.targetTexture = target;
            var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
            // The camera draws this canvas into its target, and the canvas shows that target. This
            // closes the loop under test, in which a picture would be read while it is being
            // written.
            canvas.GetComponent<Canvas>()!.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.GetComponent<Canvas>()!.worldCamera = cam;
            // The right half of the view shows the whole target, squeezed.
            var obj = new SceneObject("raw", typeof(RectTransform), typeof(RawImage));
            var rt = (RectTransform)obj.Transform;
            rt.SetParent(canvas.Transform, false);
            rt.anchorMin = new Vector2(0.5f, 0);
            rt.anchorMax = new Vector2(1, 1);
            rt.sizeDelta = Vector2.Zero;
            obj.GetComponent<RawImage>()!.texture = target;
            // The first step draws the left half yellow. The second and third draw it blue, so
            // each of the last two pictures holds an older one in its right half.
            _host.Step();
            cam.backgroundColor = new Color(0, 0, 1, 1);
            _host.Step();
            _host.Step();

            Assert.Empty(errors);
            var pixels = target.ToTexture2D();
            Assert.Equal(new Color32(0, 0, 255, 255), pixels.GetPixel32(5, 10));
            // The right half shows the frame before, whose own left half is blue and whose right half holds the yellow first frame's left.
            Assert.Equal(new Color32(0, 0, 255, 255), pixels.GetPixel32(22, 10));
            // In the right half, x shows the earlier frame at (x - 20) * 2. Pixel 22 reads frame
            // two at 4, which is blue. Pixel 32 reads frame two at 24, which in turn shows frame
            // one at 8, which is yellow.
            Assert.Equal(new Color32(255, 255, 0, 255), pixels.GetPixel32(32, 10));
        }
        finally
        {
            EngineLog.MessageReceived -= Collect;
        }
    }

    [Fact]
    public void Camera_with_a_target_texture_feeds_a_raw_image_on_an_overlay_canvas()
    {
        var cam = MakeCamera(new Color(1, 1, 0, 1));
        var target = RenderTexture.GetTemporary(40, 20);
        cam.targetTexture = target;
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
        var obj = new SceneObject("raw", typeof(RectTransform), typeof(RawImage));
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(canvas.Transform, false);
        // With the image centred, 40 by 20 pixels cover x 80 to 120 and y 40 to 60 of the frame.
        rt.sizeDelta = new Vector2(40, 20);
        obj.GetComponent<RawImage>()!.texture = target;
        _host.Step();
        // After a second step the target holds a finished yellow picture for the image, whichever
        // of the camera and the canvas is drawn first.
        _host.Step();

        var frame = _host.RenderedFrame();
        Assert.Equal(new Color32(255, 255, 0, 255), frame.GetPixel32(100, 50));
        // Black here shows that the camera's yellow went to its target only and did not clear the
        // frame.
        Assert.Equal(new Color32(0, 0, 0, 255), frame.GetPixel32(10, 10));

        RenderTexture.ReleaseTemporary(target);
        // A released texture is handed out again for the same size, so whoever releases one must
        // stop using it.
        Assert.Same(target, RenderTexture.GetTemporary(40, 20));
    }
}
