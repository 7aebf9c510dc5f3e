/*
 * Draws small UI scenes with a headless 320 × 240 engine and checks the colours that come out. A
 * test builds its canvas with Add, calls _host.Step() to produce a frame, then reads that frame
 * through Pixel or Marked; neither of them steps, so a change made after the last step is not
 * seen. Positions count from the bottom-left corner in both placing and reading, and an area
 * nothing covers reads as opaque black. The mesh test compares rebuild counters instead of pixels.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.Tests.text;
using GameEngine.UI;

using static GameEngine.Tests.rendering.CanvasPlacement;

namespace GameEngine.Tests.rendering;

/// <summary>
/// Scene objects are built here without being handed a host, so two tests at once could mix their
/// scenes; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CanvasRenderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public CanvasRenderTests() => _host.EnableRendering(320, 240);

    public void Dispose() => _host.Dispose();

    private static SceneObject Canvas() => new("canvas", typeof(RectTransform), typeof(Canvas));

    /// <summary>
    /// The fill goes straight into the pixels GetPixels32 exposes, with no call to set them back;
    /// Apply then publishes them for drawing.
    /// </summary>
    private static Texture2D Solid(Color32 c)
    {
        var t = new Texture2D(8, 8);
        t.GetPixels32().Fill(c);
        t.Apply();
        return t;
    }

    private Color32 Pixel(int x, int y)
    {
        var frame = _host.RenderedFrame();
        return frame.GetPixel32(x, y);
    }

    /// <summary>
    /// White sprite times green must give pure green, and an image without a sprite must fill its
    /// rectangle with its own colour. The third sample, x 150, lies between the two images and
    /// shows the bare background.
    /// </summary>
    [Fact]
    public void Images_draw_their_sprite_tinted_by_their_colour()
    {
        var canvas = Canvas();
        var image = Add<Image>(canvas, 10, 10, 100, 50);
        image.sprite = Sprite.Create(Solid(new Color32(255, 255, 255, 255)));
        image.color = new Color(0, 1, 0, 1);
        var plain = Add<Image>(canvas, 200, 100, 40, 40);
        plain.color = new Color(1, 0, 0, 1);
        _host.Step();

        Assert.Equal(new Color32(0, 255, 0, 255), Pixel(50, 30));
        Assert.Equal(new Color32(255, 0, 0, 255), Pixel(220, 120));
        Assert.Equal(new Color32(0, 0, 0, 255), Pixel(150, 30));
    }

    [Fact]
    public void Rect_mask_clips_children_to_its_rect()
    {
        var canvas = Canvas();
        var mask = Add<RectMask2D>(canvas, 50, 50, 100, 100);
        // The offset counts from the mask's corner, so the child spans 50 - 40 = 10 to 310 on both
        // axes. The samples (30, 30) and (200, 100) lie on the child but outside the mask's 50 to
        // 150, so only clipping turns them black.
        var child = Add<Image>(mask.SceneObject, -40, -40, 300, 300);
        child.color = Color.Blue;
        _host.Step();

        Assert.Equal(new Color32(0, 0, 255, 255), Pixel(100, 100));
        Assert.Equal(new Color32(0, 0, 0, 255), Pixel(30, 30));
        Assert.Equal(new Color32(0, 0, 0, 255), Pixel(200, 100));
    }

    [Fact]
    public void Mask_clips_children_to_its_graphic_and_can_hide_the_graphic()
    {
        var canvas = Canvas();
        var maskImage = Add<Image>(canvas, 100, 100, 50, 50);
        maskImage.color = Color.Red;
        var mask = maskImage.SceneObject.AddComponent<Mask>();
        // Against the mask graphic at 100 to 150, the child covers x 125 to 325 and y 0 to 300.
        // Along y 120, x 110 is therefore graphic alone, 140 both, and 200 child alone.
        var child = Add<Image>(maskImage.SceneObject, 25, -100, 200, 300);
        child.color = Color.Green;
        _host.Step();

        Assert.Equal(new Color32(255, 0, 0, 255), Pixel(110, 120));
        Assert.Equal(new Color32(0, 255, 0, 255), Pixel(140, 120));
        Assert.Equal(new Color32(0, 0, 0, 255), Pixel(200, 120));

        mask.showMaskGraphic = false;
        _host.Step();
        Assert.Equal(new Color32(0, 0, 0, 255), Pixel(110, 120));
        Assert.Equal(new Color32(0, 255, 0, 255), Pixel(140, 120));
    }

    [Fact]
    public void A_raw_image_shows_its_texture_again_past_one_only_when_the_texture_repeats()
    {
        var red = new Color32(255, 0, 0, 255);
        var green = new Color32(0, 255, 0, 255);
        var canvas = Canvas();
        var repeating = RawHalves(canvas, TextureWrapMode.Repeat, 10);
        RawHalves(canvas, TextureWrapMode.Clamp, 100);
        _host.Step();

        // Four repeats over 200 pixels: red, green, red, green, 25 pixels each.
        Assert.Equal(red, Pixel(20, 30));
        Assert.Equal(green, Pixel(45, 30));
        // x 120 is 110 pixels into the image, so u = 110 / 200 × 4 = 2.2, which wraps to 0.2 in
        // the red half; x 200 gives 3.8 and wraps to 0.8, green.
        Assert.Equal(red, Pixel(120, 30));
        Assert.Equal(green, Pixel(200, 30));
        Assert.Equal(red, Pixel(20, 120));
        // The same u of 2.2, when clamped, stays at the texture's right edge, which is green.
        Assert.NotEqual(red, Pixel(120, 120));

        // Switching back to clamp redraws the frame without the repeats.
        repeating.texture!.wrapMode = TextureWrapMode.Clamp;
        _host.Step();
        Assert.NotEqual(red, Pixel(120, 30));
    }

    /// <summary>A 200 × 40 raw image at (10, y) over a texture red in its left half and green in its right, shown four times across.</summary>
    private static RawImage RawHalves(SceneObject canvas, TextureWrapMode wrap, float y)
    {
        var texture = new Texture2D(16, 16);
        var pixels = texture.GetPixels32();
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = i % 16 < 8 ? new Color32(255, 0, 0, 255) : new Color32(0, 255, 0, 255);
        texture.Apply();
        texture.wrapMode = wrap;
        var raw = Add<RawImage>(canvas, 10, y, 200, 40);
        raw.texture = texture;
        raw.uvRect = new Rect(0, 0, 4, 1);
        return raw;
    }

    /// <summary>16×16: a white rim 4 pixels wide around a black centre.</summary>
    private static Sprite FrameSprite()
    {
        var texture = new Texture2D(16, 16);
        var pixels = texture.GetPixels32();
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
                pixels[y * 16 + x] = x < 4 || y < 4 || x >= 12 || y >= 12 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255);
        }
        texture.Apply();
        // The border of 4 on each side matches the rim, so slicing keeps the rim's width and
        // stretches the black centre.
        return Sprite.Create(texture, new Vector4(4, 4, 4, 4));
    }

    /// <summary>Pixels in [x0, x1) × [y0, y1) of the last frame that differ from <paramref name="backdrop"/>.</summary>
    private int Marked(Color32 backdrop, int x0, int y0, int x1, int y1)
    {
        var frame = _host.RenderedFrame();
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
                count += frame.GetPixel32(x, y) != backdrop ? 1 : 0;
        }
        return count;
    }

    private static Text AddText(SceneObject parent, Font font, string content, float x, float y, float w, float h)
    {
        var text = Add<Text>(parent, x, y, w, h);
        text.font = font;
        text.fontSize = 20;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = content;
        return text;
    }

    /// <summary>
    /// The picture depends on both named fonts: the text asks for DejaVu Sans, which has no Chinese
    /// glyphs, so those must come from another installed font.
    /// </summary>
    [SystemFontFact("DejaVu Sans", "WenQuanYi Micro Hei")]
    public void Sliced_frame_three_scripts_and_a_clipped_strip_draw_where_placed()
    {
        var backdrop = new Color32(30, 30, 40, 255);
        var font = Font.CreateDynamicFontFromOSFont("DejaVu Sans");
        var canvas = Canvas();
        // Added first so that it lies under everything else. Marked compares with this exact
        // colour, so the conversion to Color must come back as the same bytes.
        Add<Image>(canvas, 0, 0, 320, 240).color = backdrop.ToColor();
        var frame = Add<Image>(canvas, 10, 170, 120, 60);
        frame.sprite = FrameSprite();
        frame.type = Image.Type.Sliced;
        AddText(canvas, font, "Hello", 10, 110, 200, 40);
        AddText(canvas, font, "你好世界", 10, 60, 200, 40);
        // Pre-shaped Arabic in visual order, as the framework hands it over.
        AddText(canvas, font, "\uFEE1\uFEFC\uFEB3", 10, 10, 200, 40);
        var viewport = Add<RectMask2D>(canvas, 220, 80, 80, 80);
        // Spans x 200 to 320 and y 60 to 180, 20 pixels past the viewport on each side, so it
        // fills the viewport and would show in the strips checked below if it were not clipped.
        Add<Image>(viewport.SceneObject, -20, -20, 120, 120).color = Color.Red;
        AddText(viewport.SceneObject, font, "WWWWWWWWWW", 0, 0, 80, 80).color = Color.Blue;
        _host.Step();

        // The sliced rim stays 4 pixels wide; stretched, it would be 30.
        Assert.Equal(new Color32(255, 255, 255, 255), Pixel(12, 200));
        // x 30 is 20 pixels inside the frame's left edge: past a 4-pixel rim but still within a
        // 30-pixel one, so this sample tells slicing from stretching.
        Assert.Equal(new Color32(0, 0, 0, 255), Pixel(30, 200));

        // Each script's glyphs stand centred in their own box, nothing spills into the margins or the gap above.
        foreach (var bottom in new[] { 110, 60, 10 })
        {
            Assert.True(Marked(backdrop, 10, bottom, 210, bottom + 40) > 60, $"no text drawn in the box at y {bottom}");
            Assert.Equal(0, Marked(backdrop, 10, bottom, 40, bottom + 40));
            Assert.Equal(0, Marked(backdrop, 180, bottom, 210, bottom + 40));
        }
        Assert.Equal(0, Marked(backdrop, 10, 150, 210, 170));
        Assert.True(Marked(backdrop, 10, 60, 210, 100) > Marked(backdrop, 10, 110, 210, 150), "the Chinese glyphs are denser than \"Hello\"");

        // Inside the viewport the strip and its text draw; outside it nothing of theirs does.
        Assert.Equal(80 * 80, Marked(backdrop, 220, 80, 300, 160));
        var blue = 0;
        // Row 120 is the viewport's middle (80 + 40), where the centred letters run; the red image
        // has no blue in it, so B above 128 means a letter.
        for (var x = 220; x < 300; x++)
            blue += Pixel(x, 120).B > 128 ? 1 : 0;
        Assert.True(blue > 10, "the overflowing text draws inside the viewport");
        Assert.Equal(0, Marked(backdrop, 200, 50, 220, 190));
        Assert.Equal(0, Marked(backdrop, 300, 50, 320, 190));
        Assert.Equal(0, Marked(backdrop, 220, 50, 300, 80));
        Assert.Equal(0, Marked(backdrop, 220, 160, 300, 190));
    }

    [Fact]
    public void Canvas_groups_fade_and_higher_sorting_orders_draw_on_top()
    {
        // Created first but given the higher order, so creation order and sorting order disagree
        // and the overlap at x 50 to 100 shows which one rules.
        var back = Canvas();
        back.GetComponent<Canvas>()!.sortingOrder = 1;
        Add<Image>(back, 0, 0, 100, 100).color = Color.Red;
        var front = Canvas();
        front.GetComponent<Canvas>()!.sortingOrder = 0;
        front.AddComponent<CanvasGroup>().alpha = 0.5f;
        Add<Image>(front, 50, 0, 100, 100).color = Color.White;
        _host.Step();

        // Order 1 draws after order 0: red stays red over the half-transparent white.
        Assert.Equal(new Color32(255, 0, 0, 255), Pixel(75, 50));
        // Outside the overlap, white at half alpha over black gives 255 × 0.5 = 127.5; the range
        // leaves room for rounding.
        var faded = Pixel(125, 50);
        Assert.InRange(faded.R, 126, 129);
    }

    [Fact]
    public void Unchanged_frames_rebuild_no_mesh_and_a_change_rebuilds_only_that_graphic()
    {
        var canvas = Canvas();
        var a = Add<Image>(canvas, 0, 0, 10, 10);
        var b = Add<Image>(canvas, 20, 0, 10, 10);
        // The first step builds both meshes, so the counters are read after it and later values
        // measure just the changes.
        _host.Step();
        var aBuilds = a.canvasRenderer.meshUpdateCount;
        var bBuilds = b.canvasRenderer.meshUpdateCount;

        _host.RunFrames(5);
        Assert.Equal(aBuilds, a.canvasRenderer.meshUpdateCount);
        Assert.Equal(bBuilds, b.canvasRenderer.meshUpdateCount);

        // Two changes before one step must cost a single rebuild.
        a.color = Color.Red;
        a.color = Color.Blue;
        _host.Step();
        Assert.Equal(aBuilds + 1, a.canvasRenderer.meshUpdateCount);
        Assert.Equal(bBuilds, b.canvasRenderer.meshUpdateCount);
    }

    [Fact]
    public void Grey_keyword_turns_a_material_grey()
    {
        var canvas = Canvas();
        var image = Add<Image>(canvas, 0, 0, 50, 50);
        image.color = Color.Red;
        var grey = new Material(Shader.Find(Shader.UIDefault)!);
        grey.EnableKeyword("UI_GREY");
        image.material = grey;
        _host.Step();

        var p = Pixel(25, 25);
        Assert.Equal(p.R, p.G);
        Assert.Equal(p.G, p.B);
        // The range is about 0.27 to 0.32 of 255, so red must be weighted; a plain average of the
        // channels would give 85 and fail.
        Assert.InRange(p.R, 70, 82);
    }

    [Fact]
    public void Screenshot_written_at_the_end_of_the_frame_holds_that_frame()
    {
        var canvas = Canvas();
        Add<Image>(canvas, 0, 0, 320, 240).color = Color.Green;
        var path = Path.Combine(Path.GetTempPath(), $"shot-{Guid.NewGuid():N}.png");
        try
        {
            var trigger = canvas.AddComponent<CaptureOnUpdate>();
            trigger.Path = path;
            // This is the only step, so the file must be complete when it returns, and there is no
            // earlier frame it could hold instead.
            _host.Step();
            var shot = Texture2D.Decode(File.ReadAllBytes(path));
            Assert.Equal(320, shot.Width);
            Assert.Equal(new Color32(0, 255, 0, 255), shot.GetPixel32(5, 5));
        }
        finally
        {
            // File.Delete does nothing when the file is missing, so a capture that wrote none
            // still reports its own failure.
            File.Delete(path);
        }
    }

    private sealed class CaptureOnUpdate : Behaviour
    {
        public string Path = "";

        protected override void Update()
        {
            if (Path.Length > 0)
                ScreenCapture.CaptureScreenshot(Path);
            Path = "";
        }
    }
}
