/*
 * Checks the effects that rewrite UI meshes (colour blend, gradient and text outline), along with
 * the text size fitter and the get-or-add helpers. Most tests build a graphic under the shared
 * canvas, add an effect, and call Draw, which attaches a MeshCapture and runs one frame. The
 * captured stream lists triangle corners, six vertices for each image or glyph quad. Two tests
 * skip the frame and hand a mesh or a vertex list straight to the effect.
 */
using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Tests.ui.widgets.effects;

[Collection(EngineCollection.Name)]
public sealed class MeshEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _canvas = new("canvas", typeof(Canvas));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With the pivot at zero the local rectangle runs from 0 to 100 across and 0 to 50 up, which
    /// the expected positions and gradient fractions rely on.
    /// </summary>
    private T Graphic<T>(string name) where T : Graphic
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(_canvas.Transform, false);
        var graphic = obj.AddComponent<T>();
        graphic.rectTransform.pivot = Vector2.Zero;
        graphic.rectTransform.sizeDelta = new Vector2(100, 50);
        return graphic;
    }

    private Text TextGraphic(string content)
    {
        var text = Graphic<Text>("text");
        // Fixed metrics keep glyph positions independent of installed fonts.
        text.font = Font.CreateFixedMetrics();
        text.fontSize = 10;
        text.text = content;
        return text;
    }

    /// <summary>
    /// Call this after adding the effects: the capture joins the object last and records the mesh
    /// they leave. The returned stream is filled by the single frame run here.
    /// </summary>
    private List<UIVertex> Draw(Graphic graphic)
    {
        var capture = graphic.SceneObject.AddComponent<MeshCapture>();
        _host.Step();
        return capture.Stream;
    }

    /// <summary>
    /// Channels are combined as fractions, cut to the range 0 to 1 and rounded to bytes. Multiply
    /// gives 1 × 0.5 = 128, Additive 0.784 + 0.5 = 255, and Subtractive 0.5 − 0.25 = 64. A blend
    /// alpha of 0 leaves alpha at 255 in the additive and subtractive cases, while Override takes
    /// all four channels from the blend colour.
    /// </summary>
    [Theory]
    [InlineData(UIColorBlend.BlendMode.Multiply, 1f, 1f, 0.5f, 0.5f, 1f, 255, 128, 128, 255)]
    [InlineData(UIColorBlend.BlendMode.Additive, 0.784313725f, 0.5f, 0.5f, 0.5f, 0f, 255, 255, 255, 255)]
    [InlineData(UIColorBlend.BlendMode.Subtractive, 0.5f, 1f, 0.25f, 1f, 0f, 0, 64, 0, 255)]
    [InlineData(UIColorBlend.BlendMode.Override, 1f, 0.2f, 0.4f, 0.6f, 0.8f, 51, 102, 153, 204)]
    public void Blend_modes_on_an_image(UIColorBlend.BlendMode mode, float grey, float r, float g, float b, float a,
        byte er, byte eg, byte eb, byte ea)
    {
        var image = Graphic<Image>("image");
        image.color = new Color(grey, grey, grey, 1);
        var blend = image.SceneObject.AddComponent<UIColorBlend>();
        blend.blendMode = mode;
        blend.color = new Color(r, g, b, a);

        var stream = Draw(image);

        // One quad is two triangles, so the stream has six vertices.
        Assert.Equal(6, stream.Count);
        Assert.All(stream, v => Assert.Equal(new Color32(er, eg, eb, ea), v.color));
    }

    [Fact]
    public void Blending_a_finished_mesh_rewrites_its_colours()
    {
        var blend = new SceneObject("blend").AddComponent<UIColorBlend>();
        blend.color = new Color(0, 1, 0, 1);
        using var builder = new VertexHelper();
        var white = new Color32(255, 255, 255, 255);
        builder.AddVert(new Vector3(0, 0, 0), white, Vector2.Zero);
        builder.AddVert(new Vector3(0, 1, 0), white, Vector2.Zero);
        builder.AddVert(new Vector3(1, 1, 0), white, Vector2.Zero);
        builder.AddTriangle(0, 1, 2);
        var mesh = new Mesh();
        builder.FillMesh(mesh);

        ((IMeshModifier)blend).ModifyMesh(mesh);

        // A second helper reads the mesh back, so the check sees what the blend stored there.
        using var read = new VertexHelper(mesh);
        var stream = new List<UIVertex>();
        read.GetUIVertexStream(stream);
        Assert.All(stream, v => Assert.Equal(new Color32(0, 255, 0, 255), v.color));
    }

    /// <summary>
    /// The numbers index the colours array below: 0 to 3 are top, bottom, left and right, and 4 to
    /// 7 are the corner products. A glyph's six vertices run top left, top right, bottom right,
    /// bottom right, bottom left, top left. So Vertical reads top, top, bottom, bottom, bottom,
    /// top.
    /// </summary>
    [Theory]
    [InlineData(UIColorGradient.GradientDirection.Vertical, new[] { 0, 0, 1, 1, 1, 0 })]
    [InlineData(UIColorGradient.GradientDirection.Horizontal, new[] { 2, 3, 3, 3, 2, 2 })]
    [InlineData(UIColorGradient.GradientDirection.Both, new[] { 4, 5, 6, 6, 7, 4 })]
    public void A_glyph_gradient_colours_each_corner(UIColorGradient.GradientDirection direction, int[] expected)
    {
        var top = new Color(1, 0.5f, 1, 1);
        var bottom = new Color(1, 1, 0.5f, 1);
        var left = new Color(0.5f, 1, 1, 1);
        var right = new Color(1, 1, 1, 0.5f);
        Color32[] colours =
        [
            top, bottom, left, right,
            (top * left).ToColor32(), (top * right).ToColor32(), (bottom * right).ToColor32(), (bottom * left).ToColor32(),
        ];
        var text = TextGraphic("ab");
        // The helper adds the gradient component on this first call.
        var gradient = text.GetColorGradient();
        gradient.meshType = UIColorGradient.GradientMeshType.Text;
        gradient.direction = direction;
        (gradient.colorTop, gradient.colorBottom, gradient.colorLeft, gradient.colorRight) = (top, bottom, left, right);

        var stream = Draw(text);

        Assert.Equal(12, stream.Count);
        // Each glyph starts the colour pattern afresh, hence the index modulo 6.
        for (var i = 0; i < stream.Count; i++)
            Assert.Equal(colours[expected[i % 6]], stream[i].color);
    }

    [Fact]
    public void A_whole_gradient_spans_from_the_local_origin()
    {
        var image = Graphic<Image>("image");
        var text = TextGraphic("a");
        foreach (var graphic in new Graphic[] { image, text })
        {
            var gradient = graphic.SceneObject.AddComponent<UIColorGradient>();
            gradient.colorTop = Color.White;
            gradient.colorBottom = Color.Black;
        }

        // The image's capture must be in place before Draw, whose one frame fills both streams.
        var imageStream = image.SceneObject.AddComponent<MeshCapture>().Stream;
        var textStream = Draw(text);

        // The image spans 0…50; the glyph lies at 40…50, so its bottom is 4/5 of the way up, not black.
        Assert.Equal(new Color32(255, 255, 255, 255), imageStream[0].color);
        Assert.Equal(new Color32(0, 0, 0, 255), imageStream[2].color);
        Assert.Equal(40f, textStream[2].position.Y);
        // 40 / 50 = 0.8 of the way from black to white, and 0.8 × 255 = 204.
        Assert.Equal(new Color32(204, 204, 204, 255), textStream[2].color);
        Assert.Equal(new Color32(255, 255, 255, 255), textStream[0].color);
    }

    /// <summary>
    /// Both vertices share one point, so there is no width or height to interpolate over. The
    /// result is the product of the bottom and left colours: (1, 0, 0) × (1, 1, 0) is red.
    /// </summary>
    [Fact]
    public void A_whole_gradient_over_a_flat_extent_takes_the_start_colours()
    {
        var gradient = new SceneObject("gradient").AddComponent<UIColorGradient>();
        gradient.direction = UIColorGradient.GradientDirection.Both;
        gradient.colorBottom = new Color(1, 0, 0, 1);
        gradient.colorLeft = new Color(1, 1, 0, 1);
        var verts = new List<UIVertex> { new() { position = new Vector3(0, 0, 0) }, new() { position = new Vector3(0, 0, 0) } };

        gradient.ModifyVertices(verts);

        Assert.All(verts, v => Assert.Equal(new Color32(255, 0, 0, 255), v.color));
    }

    /// <summary>
    /// Five rings of 12 vertices come first and the unchanged text last, 72 in all; the text
    /// therefore draws over its outline.
    /// </summary>
    [Fact]
    public void An_outline_draws_one_ring_per_direction_then_the_text()
    {
        var text = TextGraphic("ab");
        var outline = text.SceneObject.AddComponent<UITextOutLine>();

        var stream = Draw(text);

        const int n = 12;
        Assert.Equal(6 * n, stream.Count);
        // The final copy also serves as the reference for the ring positions.
        var plain = stream.GetRange(5 * n, n);
        Assert.All(plain, v => Assert.Equal(new Color32(255, 255, 255, 255), v.color));
        for (var ring = 0; ring < 5; ring++)
        {
            // Five directions lie 72 degrees apart at distance 2: ring 0 is shifted by (2, 0),
            // ring 1 by about (0.62, 1.90).
            var angle = ring * 72 * MathF.PI / 180;
            var offset = new Vector3(2 * MathF.Cos(angle), 2 * MathF.Sin(angle), 0);
            for (var j = 0; j < n; j++)
            {
                var v = stream[ring * n + j];
                Assert.Equal(new Color32(0, 0, 0, 255), v.color);
                Assert.True(Vector3.Distance(plain[j].position + offset, v.position) < 1e-4f, $"ring {ring} vertex {j}: {v.position}");
            }
        }
        // The directions for a count of five are the shared table entry itself, not a new array.
        Assert.Same(UITextOutLine.orientationMap[5], UITextOutLine.Directions(outline.outlineCount));
    }

    [Fact]
    public void Setting_the_stored_outline_colour_does_not_rebuild()
    {
        var text = TextGraphic("ab");
        var outline = text.SceneObject.AddComponent<UITextOutLine>();
        var capture = text.SceneObject.AddComponent<MeshCapture>();
        _host.Step();
        var calls = capture.Calls;

        // An alpha of 1.000001 counts as equal to the stored black, so the mesh is not built
        // again.
        outline.SetOutlineColor(0, 0, 0, 1.000001f);
        _host.Step();
        Assert.Equal(calls, capture.Calls);

        outline.SetOutlineColor(1, 0, 0, 1);
        _host.Step();
        Assert.Equal(calls + 1, capture.Calls);
        // Vertex 0 belongs to the first ring, so it carries the outline colour and not the text
        // colour.
        Assert.Equal(new Color32(255, 0, 0, 255), capture.Stream[0].color);
    }

    /// <summary>
    /// The rectangle starts 100 wide, so a width of 300 must come from the sizer. No frame is run:
    /// setting the text has to update the layout at once.
    /// </summary>
    [Fact]
    public void The_size_fitter_restores_the_full_width_then_fits_the_height()
    {
        var text = TextGraphic("");
        var fitter = text.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var sizer = text.SceneObject.AddComponent<UITextSizeFitter>();
        sizer.textFullWidth = 300;
        sizer.textFullHeight = 20;

        sizer.text = string.Concat(Enumerable.Repeat("word ", 100));

        Assert.Equal(300f, text.rectTransform.rect.Width);
        Assert.Equal(text.preferredHeight, text.rectTransform.rect.Height);
        Assert.True(text.rectTransform.rect.Height > 20);
    }

    [Fact]
    public void Extension_helpers_add_once_and_then_return_the_same_component()
    {
        var image = Graphic<Image>("image");

        // The first call adds the component and later calls find it, so callers may use the helper
        // repeatedly without stacking effects.
        var gradient = image.GetColorGradient();
        var drag = image.GetDragTouch();

        Assert.Same(gradient, image.GetColorGradient());
        Assert.Same(drag, image.GetDragTouch());
    }
}
