using System.Numerics;
using GameEngine.Tests.Support;
using GameEngine.Tests.Typography;
using GameEngine.UI;

namespace GameEngine.Tests.Rendering;

/// <summary>A canvas like the client's first scene drawn off-screen: background, sliced frame, text in three scripts, a clipped strip.</summary>
[Collection(EngineCollection.Name)]
public sealed class TextCanvasRenderTests : IDisposable
{
    private const string Latin = "DejaVu Sans";
    private const string Cjk = "WenQuanYi Micro Hei";
    private static readonly Color32 Backdrop = new(30, 30, 40, 255);

    private readonly HeadlessHost _host = new();

    public TextCanvasRenderTests() => _host.EnableRendering(640, 360);

    public void Dispose() => _host.Dispose();

    /// <summary>A child placed by its bottom-left corner in its parent's pixels.</summary>
    private static T Add<T>(Transform parent, float x, float y, float w, float h) where T : Component
    {
        var obj = new SceneObject(typeof(T).Name, typeof(RectTransform));
        var rt = (RectTransform)obj.Transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return obj.AddComponent<T>();
    }

    private static Text AddText(Transform parent, Font font, string content, float x, float y, float w, float h)
    {
        var text = Add<Text>(parent, x, y, w, h);
        text.font = font;
        text.fontSize = 32;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = content;
        return text;
    }

    /// <summary>16×16: a white rim 4 pixels wide around a black centre.</summary>
    private static Sprite FrameSprite()
    {
        var texture = new Texture2D(16, 16);
        var pixels = texture.GetPixels32();
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                var rim = x < 4 || y < 4 || x >= 12 || y >= 12;
                pixels[y * 16 + x] = rim ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255);
            }
        }
        texture.Apply();
        return Sprite.Create(texture, new Vector4(4, 4, 4, 4));
    }

    /// <summary>Pixels in [x0, x1) × [y0, y1) that differ from the backdrop.</summary>
    private static int Marked(Texture2D frame, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (frame.GetPixel32(x, y) != Backdrop)
                    count++;
            }
        }
        return count;
    }

    [SystemFontFact(Latin, Cjk)]
    public void Images_sliced_frames_three_scripts_and_a_clipped_strip_draw_where_placed()
    {
        var font = Font.CreateDynamicFontFromOSFont(Latin);
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas)).Transform;
        Add<Image>(canvas, 0, 0, 640, 360).color = Backdrop.ToColor();
        var frame = Add<Image>(canvas, 20, 220, 200, 100);
        frame.sprite = FrameSprite();
        frame.type = Image.Type.Sliced;
        AddText(canvas, font, "Hello", 20, 140, 200, 50);
        AddText(canvas, font, "你好世界", 20, 80, 200, 50);
        // Pre-shaped Arabic in visual order, as the framework hands it over.
        AddText(canvas, font, "\uFEE1\uFEFC\uFEB3", 20, 20, 200, 50);
        var viewport = Add<RectMask2D>(canvas, 400, 100, 200, 100);
        Add<Image>(viewport.Transform, -50, -30, 300, 160).color = Color.Red;
        var overflowing = AddText(viewport.Transform, font, "WWWWWWWWWWWWWWWW", 0, 0, 200, 100);
        overflowing.color = Color.Blue;
        _host.Step();
        var shot = _host.RenderedFrame();

        // The sliced rim keeps its 4 pixels at any size; stretched, it would be 50 wide.
        Assert.Equal(new Color32(255, 255, 255, 255), shot.GetPixel32(22, 270));
        Assert.Equal(new Color32(0, 0, 0, 255), shot.GetPixel32(55, 270));
        Assert.Equal(new Color32(0, 0, 0, 255), shot.GetPixel32(120, 300));

        // Each script's glyphs are inside its own box, centred, and nothing spills into the gaps between boxes.
        foreach (var bottom in new[] { 140, 80, 20 })
        {
            Assert.True(Marked(shot, 20, bottom, 220, bottom + 50) > 150, $"no text drawn in the box at y {bottom}");
            Assert.Equal(0, Marked(shot, 20, bottom, 50, bottom + 50));
            Assert.Equal(0, Marked(shot, 190, bottom, 220, bottom + 50));
        }
        Assert.Equal(0, Marked(shot, 20, 190, 220, 220));
        Assert.True(Marked(shot, 20, 80, 220, 130) > Marked(shot, 20, 140, 220, 190), "the Chinese glyphs are denser than \"Hello\"");

        // Inside the viewport the strip and the text draw; outside it nothing of theirs does.
        Assert.Equal(new Color32(255, 0, 0, 255), shot.GetPixel32(410, 110));
        Assert.Equal(200 * 100, Marked(shot, 400, 100, 600, 200));
        var blue = 0;
        for (var x = 400; x < 600; x++)
            blue += shot.GetPixel32(x, 150).B > 128 ? 1 : 0;
        Assert.True(blue > 20, "the overflowing text draws inside the viewport");
        Assert.Equal(0, Marked(shot, 340, 60, 400, 280));
        Assert.Equal(0, Marked(shot, 600, 60, 640, 280));
        Assert.Equal(0, Marked(shot, 400, 60, 600, 100));
        Assert.Equal(0, Marked(shot, 400, 200, 600, 280));
    }
}
