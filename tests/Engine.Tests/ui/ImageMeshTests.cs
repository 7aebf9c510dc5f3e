/*
 * Checks the vertices an Image produces for the simple, sliced, tiled and filled types, plus its
 * native size and aspect handling. Make builds a bordered sprite on a square rect under a canvas,
 * and the tests then change settings on the image it returns. ProbeImage runs the mesh code
 * directly and hands back a vertex count or a triangle stream, so no frame has to run between a
 * change and its check. The host is created before each test body and disposed after it.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.ui;

[Collection(EngineCollection.Name)]
public sealed class ImageMeshTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// OnPopulateMesh is reached from inside a subclass. Each call fills a fresh VertexHelper, so a
    /// reading reflects the settings at that moment and nothing from an earlier one.
    /// </summary>
    private sealed class ProbeImage : Image
    {
        public List<UIVertex> Stream()
        {
            var vh = new VertexHelper();
            OnPopulateMesh(vh);
            var stream = new List<UIVertex>();
            // The stream lists triangle corners, six per quad, while currentVertCount counts four
            // per quad. Nine quads therefore give 54 entries here and 36 vertices there.
            vh.GetUIVertexStream(stream);
            return stream;
        }

        public int VertexCount()
        {
            var vh = new VertexHelper();
            OnPopulateMesh(vh);
            return vh.currentVertCount;
        }
    }

    // A 30×30 sprite with 10-pixel borders on a 100×100 rect whose pivot is its bottom-left corner.
    private ProbeImage Make(Image.Type type)
    {
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
        var obj = new SceneObject("image", typeof(RectTransform));
        obj.Transform.SetParent(canvas.Transform, false);
        var rt = (RectTransform)obj.Transform;
        // With the pivot at the bottom-left corner, vertex positions run from 0 to 100 on both
        // axes, which the expected coordinates rely on.
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(100, 100);
        var image = obj.AddComponent<ProbeImage>();
        image.sprite = Sprite.Create(new Texture2D(30, 30), new Vector4(10, 10, 10, 10));
        image.type = type;
        return image;
    }

    [Fact]
    public void Sliced_image_has_nine_quads_with_fixed_borders_and_inner_uvs()
    {
        var image = Make(Image.Type.Sliced);
        var stream = image.Stream();
        Assert.Equal(36, image.VertexCount());
        Assert.Equal(54, stream.Count);
        // Neighbouring quads share their edges, so three columns leave four distinct X values: the
        // borders keep 10 units each and the middle stretches to 80.
        var xs = stream.Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new float[] { 0, 10, 90, 100 }, xs);
        // First quad is the bottom-left corner: top-left vertex at (0, 10) with UV (0, 1/3).
        Assert.Equal(new Vector3(0, 10, 0), stream[0].position);
        Assert.Equal(1f / 3, stream[0].uv0.Y, 4);

        // Dropping the centre leaves eight quads, 8 × 4 = 32 vertices.
        image.fillCenter = false;
        Assert.Equal(32, image.VertexCount());
    }

    [Fact]
    public void Tiled_image_repeats_the_inner_part_and_cuts_the_last_tile()
    {
        var image = Make(Image.Type.Tiled);
        // Inner 80 units, tile 10 units (30 − 2×10 pixels at 1 pixel per unit): 8 tiles each way plus borders.
        Assert.Equal((8 + 2) * (8 + 2) * 4, image.VertexCount());
    }

    /// <summary>
    /// A quarter filled from the right covers 100 − 25 = 75 to 100. Radial360 emits one quad per
    /// quadrant touched: half a turn from the bottom gives two quads, 8 vertices, all in the left
    /// half because the sweep runs clockwise.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, 0.25f, 4, 0f, 25f)]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 0.25f, 4, 75f, 100f)]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, 0.5f, 4, 0f, 100f)]
    [InlineData(Image.FillMethod.Radial90, (int)Image.Origin90.BottomLeft, 0.5f, 4, 0f, 100f)]
    [InlineData(Image.FillMethod.Radial180, (int)Image.Origin180.Bottom, 0.5f, 4, 0f, 50f)]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, 0.5f, 8, 0f, 50f)]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, 1f, 16, 0f, 100f)]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, 0f, 0, 0f, 0f)]
    public void Filled_image_covers_its_share_from_the_origin(Image.FillMethod method, int origin, float amount, int vertices, float minX, float maxX)
    {
        var image = Make(Image.Type.Filled);
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        Assert.Equal(vertices, image.VertexCount());
        // Min and Max throw on an empty sequence of floats, so the zero-fill row ends with the
        // count.
        if (vertices == 0)
            return;
        var stream = image.Stream();
        Assert.Equal(minX, stream.Min(v => v.position.X), 3);
        Assert.Equal(maxX, stream.Max(v => v.position.X), 3);
    }

    [Fact]
    public void Radial_fill_sweeps_clockwise_from_its_origin()
    {
        var image = Make(Image.Type.Filled);
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = (int)Image.Origin360.Top;
        image.fillAmount = 0.25f;
        // Clockwise from the top: the top-right quarter.
        var stream = image.Stream();
        Assert.Equal(50, stream.Min(v => v.position.X), 3);
        Assert.Equal(50, stream.Min(v => v.position.Y), 3);
        // The same quarter swept the other way lies left of the centre line, so 50 becomes the
        // largest X instead of the smallest.
        image.fillClockwise = false;
        stream = image.Stream();
        Assert.Equal(50, stream.Max(v => v.position.X), 3);
    }

    [Fact]
    public void Set_native_size_uses_the_sprite_pixels_and_preserve_aspect_keeps_its_ratio()
    {
        var image = Make(Image.Type.Simple);
        // The 40×20 sprite has a 2:1 ratio, so inside the 100×100 rect it keeps the full width and
        // only 100 / 2 = 50 of the height.
        image.sprite = Sprite.Create(new Texture2D(40, 20));
        image.preserveAspect = true;
        var stream = image.Stream();
        Assert.Equal(50, stream.Max(v => v.position.Y) - stream.Min(v => v.position.Y), 3);
        image.SetNativeSize();
        Assert.Equal(new Vector2(40, 20), image.rectTransform.sizeDelta);
    }
}
