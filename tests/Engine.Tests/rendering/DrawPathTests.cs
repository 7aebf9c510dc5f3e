/*
 * Builds scenes and compares whole frames byte by byte: one scene drawn twice with GeneralPathOnly
 * switched in between, or drawn once more by a second, one-band renderer attached in place of the
 * host's. Other tests take Renderer.RenderVersion after a first step as a baseline and expect it
 * to stand still over unchanged frames and to grow by one for a step that follows a change.
 * FramePixels holds four bytes per pixel, red first, with the top row first, while
 * RenderedFrame().GetPixel32 counts rows from the bottom.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

using static GameEngine.Tests.rendering.CanvasPlacement;

namespace GameEngine.Tests.rendering;

/// <summary>The fast image paths against the general triangle path, and frames that draw only when something changed.</summary>
[Collection(EngineCollection.Name)]
public sealed class DrawPathTests : IDisposable
{
    // Bilinear sampling of stretched, translucent texels rounds differently in Skia's image and triangle pipelines: up to 2 of 255.
    private const int ChannelBound = 2;

    private readonly HeadlessHost _host = new();

    public DrawPathTests() => _host.EnableRendering(320, 240);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Stays the host's own renderer even while a test has another one attached, which is how the
    /// tests can attach it again.
    /// </summary>
    private SkiaRenderer Renderer => _host.Renderer!;

    private static SceneObject NewCanvas() => new("canvas", typeof(RectTransform), typeof(Canvas));

    /// <summary>16×16 with a different colour in every texel and a translucent rim, so sampling differences show.</summary>
    private static Sprite Gradient(Vector4 border = default)
    {
        var texture = new Texture2D(16, 16);
        var pixels = texture.GetPixels32();
        for (var y = 0; y < 16; y++)
        {
            // Red follows the column and green the row, so no two texels match; alpha is 128 in
            // column 0 and in row 15, the top one. Texel (3, 5), for example, is (48, 80, 231,
            // 255).
            for (var x = 0; x < 16; x++)
                pixels[y * 16 + x] = new Color32((byte)(x * 16), (byte)(y * 16), (byte)(255 - x * 8), x == 0 || y == 15 ? (byte)128 : (byte)255);
        }
        texture.Apply();
        return Sprite.Create(texture, border);
    }

    private static Image AddImage(SceneObject parent, Image.Type type, float x, float y, float w, float h, Color color)
    {
        var image = Add<Image>(parent, x, y, w, h);
        // Sliced and tiled images get a border of 4 texels, the other types none. The sprite is
        // new on each call, so images share no texture.
        image.sprite = Gradient(type is Image.Type.Sliced or Image.Type.Tiled ? new Vector4(4, 4, 4, 4) : default);
        image.type = type;
        image.color = color;
        return image;
    }

    /// <summary>
    /// Each name needs its own case in Build, which otherwise leaves just the backdrop to compare.
    /// </summary>
    public static TheoryData<string> Scenes => new() { "simple", "sliced", "tiled", "filled", "text", "masks", "raw", "world", "opaque", "faded opaque" };

    private void Build(string scene)
    {
        var canvas = NewCanvas();
        // An overlay backdrop would hide the world cameras draw.
        if (scene != "world")
            Add<Image>(canvas, 0, 0, 320, 240).color = new Color(0.2f, 0.2f, 0.3f, 1);
        switch (scene)
        {
            case "simple":
                // Three sampling cases: one texel per pixel at 16 × 16, stretched with a
                // translucent tint, and placed at fractions of a pixel.
                AddImage(canvas, Image.Type.Simple, 10, 10, 16, 16, Color.White);
                AddImage(canvas, Image.Type.Simple, 40, 10, 250, 130, new Color(1, 0.5f, 0.5f, 0.8f));
                AddImage(canvas, Image.Type.Simple, 20.5f, 150.25f, 37, 61, Color.White);
                break;
            case "sliced":
                AddImage(canvas, Image.Type.Sliced, 10, 10, 300, 100, Color.White);
                AddImage(canvas, Image.Type.Sliced, 30, 130, 97, 53, new Color(0.5f, 1, 1, 1));
                break;
            case "tiled":
                AddImage(canvas, Image.Type.Tiled, 10, 10, 290, 210, Color.White);
                break;
            case "filled":
                var radial = AddImage(canvas, Image.Type.Filled, 10, 10, 140, 140, Color.White);
                radial.fillAmount = 0.6f;
                // The fill covers 0.45 × 150 = 67.5 pixels, so its edge falls in the middle of a
                // pixel whichever side it starts from.
                var bar = AddImage(canvas, Image.Type.Filled, 160, 10, 150, 40, Color.Green);
                bar.fillMethod = Image.FillMethod.Horizontal;
                bar.fillAmount = 0.45f;
                break;
            case "text":
                var font = Font.CreateFixedMetrics();
                // Sizes 14, 21 and 28, with the middle line tinted and translucent.
                for (var i = 0; i < 3; i++)
                {
                    var text = Add<Text>(canvas, 10, 20 + i * 60, 300, 50);
                    text.font = font;
                    text.fontSize = 14 + i * 7;
                    text.horizontalOverflow = HorizontalWrapMode.Overflow;
                    text.text = "<color=#ff8040>Rich</color> text AW gj";
                    text.color = i == 1 ? new Color(0.4f, 0.9f, 1, 0.7f) : Color.White;
                }
                break;
            case "masks":
                var viewport = Add<RectMask2D>(canvas, 40, 40, 120, 120);
                // Spans 10 to 210 on both axes against the viewport's 40 to 160, so the clip cuts
                // it on all four sides.
                AddImage(viewport.SceneObject, Image.Type.Tiled, -30, -30, 200, 200, Color.White);
                var maskImage = AddImage(canvas, Image.Type.Simple, 180, 40, 100, 100, Color.White);
                maskImage.SceneObject.AddComponent<Mask>();
                // The child covers x 230 to 350 and y 20 to 100, so it leaves the mask graphic to
                // the right and below. Its group adds half alpha, which brings masking and fading
                // together in one draw.
                AddImage(maskImage.SceneObject, Image.Type.Sliced, 50, -20, 120, 80, Color.Red).SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
                break;
            case "world":
                var cam = new SceneObject("camera", typeof(Camera)).GetComponent<Camera>()!;
                cam.Transform.Position = new Vector3(0, 0, -10);
                // Half the view is 2 units high, so 240 pixels show 4 units, 60 pixels each. A
                // sprite of 16 texels at 12 per unit is then 80 pixels wide, stretched five times.
                cam.orthographicSize = 2;
                cam.backgroundColor = new Color(0.1f, 0.3f, 0.1f, 1);
                for (var i = 0; i < 3; i++)
                {
                    var sprite = new SceneObject("sprite", typeof(SpriteRenderer));
                    sprite.Transform.Position = new Vector3(-1.5f + i * 1.5f, 0, 0);
                    if (i == 1)
                        sprite.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
                    var r = sprite.GetComponent<SpriteRenderer>()!;
                    r.sprite = new Sprite(Gradient().Texture, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 12f);
                    r.flipX = i == 2;
                    r.color = i == 0 ? new Color(1, 1, 0.5f, 0.9f) : Color.White;
                }
                break;
            case "opaque":
            case "faded opaque":
                // Opaque render textures are written by the engine's own scaler, within a rectangular clip too.
                var opaque = new RenderTexture(16, 16, 0, RenderTextureFormat.RGB111110Float);
                // This format has no alpha channel, so the texture is opaque in spite of the
                // gradient's translucent texels.
                Graphics.Blit(Gradient().Texture, opaque);
                var clipArea = Add<RectMask2D>(canvas, 30, 20, 200, 150);
                // Lies at x 19.5 to 269.5 and y 14.75 to 204.75, past the clip area on each side
                // and off the pixel grid; the image after it has fractional edges but no clip.
                Add<RawImage>(clipArea.SceneObject, -10.5f, -5.25f, 250, 190).texture = opaque;
                var unclipped = Add<RawImage>(canvas, 240.5f, 30, 70, 170.5f);
                unclipped.texture = opaque;
                // Seen through a group at half alpha, an opaque image lets what lies under it show.
                if (scene == "faded opaque")
                {
                    clipArea.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
                    unclipped.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
                }
                break;
            case "raw":
                var raw = Add<RawImage>(canvas, 10, 10, 300, 220);
                raw.texture = Gradient().Texture;
                // Selects texel columns 4 to 12 and rows 1.6 to 12.8, so the vertical edges of the
                // selection fall inside texels.
                raw.uvRect = new Rect(0.25f, 0.1f, 0.5f, 0.7f);
                break;
        }
    }

    private byte[] Frame()
    {
        _host.Step();
        // The copy keeps this frame's bytes apart from the renderer's memory, which a later step
        // may draw over.
        return Renderer.FramePixels.ToArray();
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Fast_paths_draw_the_same_picture_as_the_general_path(string scene)
    {
        Build(scene);
        var fast = Frame();
        Renderer.GeneralPathOnly = true;
        var general = Frame();

        var worst = 0;
        var differing = 0;
        // Compares single channels, not pixels, so the count in the message can reach four per
        // pixel.
        for (var i = 0; i < fast.Length; i++)
        {
            var d = Math.Abs(fast[i] - general[i]);
            worst = Math.Max(worst, d);
            differing += d > 0 ? 1 : 0;
        }
        Assert.True(worst <= ChannelBound, $"{scene}: a channel differs by {worst} ({differing} channels differ)");
        // Two empty frames would also compare equal. An empty frame is opaque black, just bytes 0
        // and 255, so any other value shows that something was drawn.
        Assert.True(fast.AsSpan().IndexOfAnyExcept((byte)0, (byte)255) >= 0, $"{scene}: nothing drawn");
    }

    [Fact]
    public void Banded_frame_equals_the_one_band_frame()
    {
        Build("masks");
        var banded = Frame();
        using var single = new SkiaRenderer(320, 240, bands: 1);
        // Attaching makes this renderer draw the next step in place of the host's. The host's is
        // attached again at the end, before the using declaration disposes this one.
        single.Attach();
        _host.Step();
        // No tolerance here, unlike ChannelBound above: bands must not alter a single byte.
        Assert.Equal(single.FramePixels.ToArray(), banded);
        _host.Renderer!.Attach();
    }

    [Fact]
    public void Unchanged_frame_draws_nothing_and_a_change_redraws_only_the_bands_it_touches()
    {
        Build("sliced");
        var moving = Add<Image>(NewCanvas(), 0, 0, 20, 20);
        _host.Step();
        var drawn = Renderer.RenderVersion;

        _host.RunFrames(3);
        Assert.Equal(drawn, Renderer.RenderVersion);

        moving.color = Color.Red;
        _host.Step();
        Assert.Equal(drawn + 1, Renderer.RenderVersion);
        // The index is (row × 320 + column) × 4 with rows from the top, so row 239 is the bottom
        // one and the byte is the red of its pixel 5.
        Assert.Equal(255, Renderer.FramePixels[(239 * 320 + 5) * 4]);
        Assert.True(Renderer.BandsDrawn < Renderer.Bands, $"{Renderer.BandsDrawn} of {Renderer.Bands} bands drawn for a change in the bottom rows");

        ((RectTransform)moving.Transform).anchoredPosition = new Vector2(100, 150);
        // A move has to repaint both the place the image left and the place it reached; the
        // comparison with a fresh frame at the end would show a leftover.
        _host.Step();
        Assert.Equal(drawn + 2, Renderer.RenderVersion);
        moving.canvasRenderer.SetAlpha(0.5f);
        _host.Step();
        Assert.Equal(drawn + 3, Renderer.RenderVersion);
        _host.RunFrames(2);
        Assert.Equal(drawn + 3, Renderer.RenderVersion);

        // What the partial redraws left equals the whole frame drawn afresh.
        var kept = Renderer.FramePixels.ToArray();
        // A new renderer has no earlier frame to build on, so it draws everything, and the pixels
        // kept through three partial redraws must match it exactly.
        using var fresh = new SkiaRenderer(320, 240, bands: 1);
        fresh.Attach();
        _host.Step();
        Assert.Equal(fresh.FramePixels.ToArray(), kept);
        Renderer.Attach();
    }

    [Fact]
    public void Texture_edits_inside_a_dirty_rectangle_show_after_apply_and_mark_the_frame_changed()
    {
        var canvas = NewCanvas();
        var texture = new Texture2D(64, 64);
        texture.GetPixels32().Fill(new Color32(0, 0, 255, 255));
        texture.Apply();
        var raw = Add<RawImage>(canvas, 0, 0, 64, 64);
        raw.texture = texture;
        _host.Step();
        var drawn = Renderer.RenderVersion;

        for (var y = 10; y < 14; y++)
        {
            for (var x = 20; x < 24; x++)
                texture.SetPixel(x, y, new Color(1, 0, 0, 0.5f));
        }
        // The rectangle is x, y, width and height and covers exactly the 4 × 4 texels edited
        // above.
        texture.Apply(20, 10, 4, 4);
        _host.Step();

        Assert.Equal(drawn + 1, Renderer.RenderVersion);
        var edited = _host.RenderedFrame();
        // The image shows one texel per pixel, so this is an edited texel: red at half alpha over
        // black, about 127. Blue is 0 because SetPixel replaces the old texel instead of blending
        // with it.
        Assert.InRange(edited.GetPixel32(21, 11).R, 126, 129);
        Assert.Equal(0, edited.GetPixel32(21, 11).B);
        Assert.Equal(new Color32(0, 0, 255, 255), edited.GetPixel32(30, 11));
        // 60 + 8 = 68 runs past the 64 texels of either side.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.Apply(60, 60, 8, 8));
    }

    [Fact]
    public void An_opaque_render_texture_on_a_canvas_shows_each_new_drawing_and_an_unchanged_one_draws_nothing()
    {
        var texture = new RenderTexture(8, 8, 0, RenderTextureFormat.RGB111110Float);
        Graphics.Blit(Solid(new Color32(255, 0, 0, 255)), texture);
        Add<RawImage>(NewCanvas(), 0, 0, 320, 240).texture = texture;
        _host.Step();
        var drawn = Renderer.RenderVersion;
        Assert.Equal([255, 0, 0, 255], Renderer.FramePixels.Slice((120 * 320 + 160) * 4, 4).ToArray());

        _host.RunFrames(2);
        Assert.Equal(drawn, Renderer.RenderVersion);

        // Nothing on the raw image itself is touched, so the redraw has to come from the new
        // content of its texture.
        Graphics.Blit(Solid(new Color32(0, 255, 0, 255)), texture);
        _host.Step();
        Assert.Equal(drawn + 1, Renderer.RenderVersion);
        Assert.Equal([0, 255, 0, 255], Renderer.FramePixels.Slice((120 * 320 + 160) * 4, 4).ToArray());
    }

    private static Texture2D Solid(Color32 color)
    {
        var texture = new Texture2D(4, 4);
        texture.GetPixels32().Fill(color);
        texture.Apply();
        return texture;
    }

    [Fact]
    public void Streaming_texture_frames_show_top_row_first_and_each_write_redraws()
    {
        var stream = new StreamingTexture(4, 2);
        var raw = Add<RawImage>(NewCanvas(), 0, 0, 4, 2);
        raw.texture = stream;
        var frame = new byte[4 * 2 * 4];
        // Bytes 0 to 15 are the first row, made red, and 16 to 31 the second, made blue through
        // the + 2 channel offset; the next loop sets each alpha byte.
        for (var i = 0; i < 4; i++)
        {
            frame[i * 4] = 255;
            frame[16 + i * 4 + 2] = 255;
        }
        for (var i = 3; i < frame.Length; i += 4)
            frame[i] = 255;
        stream.Write(frame, 16);
        _host.Step();
        var drawn = Renderer.RenderVersion;
        var shot = _host.RenderedFrame();
        Assert.Equal(new Color32(255, 0, 0, 255), shot.GetPixel32(1, 1));
        Assert.Equal(new Color32(0, 0, 255, 255), shot.GetPixel32(1, 0));

        // Pixels written directly are followed by MarkChanged, which tells the renderer to redraw;
        // Write above needs no such call.
        stream.Pixels.Fill(new Color32(0, 255, 0, 255));
        stream.MarkChanged();
        _host.Step();
        Assert.Equal(drawn + 1, Renderer.RenderVersion);
        Assert.Equal(new Color32(0, 255, 0, 255), _host.RenderedFrame().GetPixel32(2, 1));
        // Two rows of 16 bytes need 32, so 20 are too few. Assert.Throws accepts this exact
        // exception type, not one derived from it.
        Assert.Throws<ArgumentException>(() => stream.Write(frame.AsSpan(0, 20), 16));
    }

    private sealed class GlowEffect : MaterialEffect
    {
        /// <summary>
        /// Modulate multiplies each channel by the filter colour, so the white image comes out red.
        /// </summary>
        public override SkiaSharp.SKColorFilter? CreateColorFilter(Material material) =>
            SkiaSharp.SKColorFilter.CreateBlendMode(new SkiaSharp.SKColor(255, 0, 0), SkiaSharp.SKBlendMode.Modulate);

        public override SkiaSharp.SKImageFilter? CreateImageFilter(Material material) =>
            SkiaSharp.SKImageFilter.CreateDilate(3, 3);
    }

    [Fact]
    public void Effect_registered_for_a_shader_tints_each_draw_and_filters_its_layer_across_bands()
    {
        MaterialEffects.Register("UI/Glow", new GlowEffect());
        // Covers x 100 to 120 and y 110 to 130, across the seam. Dilated by 3 it reaches x 97, so
        // the samples at x 98 are red and the one at 95 stays black.
        var image = Add<Image>(NewCanvas(), 100, 110, 20, 20);
        image.material = new Material(Shader.Create("UI/Glow"));
        _host.Step();

        var frame = _host.RenderedFrame();
        Assert.Equal(new Color32(255, 0, 0, 255), frame.GetPixel32(110, 120));
        // The dilation reaches three pixels out on both sides of the band seam at row 120.
        Assert.Equal(new Color32(255, 0, 0, 255), frame.GetPixel32(98, 119));
        Assert.Equal(new Color32(255, 0, 0, 255), frame.GetPixel32(98, 121));
        Assert.Equal(new Color32(0, 0, 0, 255), frame.GetPixel32(95, 120));

        // The registry is static and would otherwise carry the effect into later tests.
        MaterialEffects.Unregister("UI/Glow");
    }
}
