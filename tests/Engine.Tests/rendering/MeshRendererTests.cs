/*
 * Renders sprites and meshes through a headless 200 by 100 frame and reads single pixels back to
 * check sorting, redrawing after mesh changes and the skeleton shaders. The constructor sets up
 * the host and a main camera; each test then builds its renderers with the helpers, calls Step to
 * draw a frame and samples RenderedFrame. Pixels must be read after the Step that follows a
 * change, since the frame shows the scene as last drawn.
 */
using System.Numerics;
using GameEngine.Tests.support;

namespace GameEngine.Tests.rendering;

[Collection(EngineCollection.Name)]
public sealed class MeshRendererTests : IDisposable
{
    private static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255);
    private readonly HeadlessHost _host = new();

    public MeshRendererTests()
    {
        _host.EnableRendering(200, 100);
        var obj = new SceneObject("camera", typeof(Camera)) { Tag = Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(0, 0, -10);
        var cam = obj.GetComponent<Camera>()!;
        // Size 1 is half the view's height, so 100 rows span 2 units.
        cam.orthographicSize = 1; // 50 pixels per unit; x = 0 is pixel column 100
        cam.backgroundColor = new Color(0, 0, 0, 1);
    }

    public void Dispose() => _host.Dispose();

    private static Texture2D Solid(Color32 color)
    {
        var texture = new Texture2D(8, 8);
        // The fill goes straight into what GetPixels32 hands out and nothing is set back, so that
        // must be the texture's own pixel storage.
        texture.GetPixels32().Fill(color);
        texture.Apply();
        return texture;
    }

    private static void Place(Renderer r, float x, float z, string layer, int order)
    {
        r.Transform.Position = new Vector3(x, 0, z);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
    }

    private static SpriteRenderer Square(Color32 color, float x, float z, string layer, int order)
    {
        var r = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        // 8 pixels at 8 pixels per unit make a square of one unit, 50 pixels on screen, centred on
        // the object by the 0.5 pivot.
        r.sprite = new Sprite(Solid(color), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8f);
        Place(r, x, z, layer, order);
        return r;
    }

    /// <summary>A unit quad around the object's origin in one vertex colour, texture coordinates over the whole texture.</summary>
    private static MeshRenderer Quad(Color32 color)
    {
        var mesh = new Mesh();
        mesh.SetVertices([new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0)]);
        mesh.SetUVs([new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0)]);
        mesh.SetColors([color, color, color, color]);
        // Two triangles share the diagonal from corner 0 (top left) to corner 2 (bottom right).
        mesh.SetTriangles([0, 1, 2, 2, 3, 0]);
        var r = new SceneObject("mesh").AddComponent<MeshRenderer>();
        r.mesh = mesh;
        return r;
    }

    // Red left of the mesh, green right of it, each overlapping it by half: the mesh must cover red and lie under green.
    [Theory]
    [InlineData("Back", 0, 0f, "Default", 0, 0f, "Front", 0, 0f)]
    [InlineData("Default", -1, 0f, "Default", 0, 0f, "Default", 1, 0f)]
    [InlineData("Default", 0, 2f, "Default", 0, 1f, "Default", 0, 0f)]
    [InlineData("Default", 0, -5f, "Front", -3, 0f, "Front", -3, -1f)]
    public void A_mesh_renderer_sorts_between_sprite_renderers_by_layer_order_and_distance(
        string redLayer, int redOrder, float redZ, string meshLayer, int meshOrder, float meshZ, string greenLayer, int greenOrder, float greenZ)
    {
        // The camera looks along +z from -10, so a smaller z is nearer and is drawn later. Layer
        // is compared first, then order, then distance: in the last case red at z = -5 is nearest
        // of the three, yet stays at the bottom because its layer is "Default".
        SortingLayer.SetLayers(["Back", SortingLayer.DefaultName, "Front"]);
        // Created out of draw order, so only sorting can put them right.
        Square(Green, 0.5f, greenZ, greenLayer, greenOrder);
        Place(Quad(Blue), 0, meshZ, meshLayer, meshOrder);
        Square(Red, -0.5f, redZ, redLayer, redOrder);
        _host.Step();

        var frame = _host.RenderedFrame();
        // Red spans columns 50 to 100, the mesh 75 to 125 and green 100 to 150. Column 60 has red
        // alone, 85 has red and mesh, 115 has mesh and green.
        Assert.Equal(Red, frame.GetPixel32(60, 50));
        Assert.Equal(Blue, frame.GetPixel32(85, 50));
        Assert.Equal(Green, frame.GetPixel32(115, 50));
    }

    [Fact]
    public void A_rewritten_mesh_is_drawn_anew_and_an_unchanged_one_as_before()
    {
        var r = Quad(Blue);
        _host.Step();
        Assert.Equal(Blue, _host.RenderedFrame().GetPixel32(100, 50));

        // The mesh is changed in place and the renderer keeps the same reference, so the new
        // colours show only if the change of content is noticed.
        r.mesh!.SetColors([Green, Green, Green, Green]);
        _host.Step();
        Assert.Equal(Green, _host.RenderedFrame().GetPixel32(100, 50));

        r.mesh = null;
        _host.Step();
        // Without a mesh nothing is drawn, which leaves the camera's black background.
        Assert.Equal(new Color32(0, 0, 0, 255), _host.RenderedFrame().GetPixel32(100, 50));
    }

    // Texture (100, 60, 20): its luma is 67; the UI shader's glow multiplies by 1.5 after the built-in grey.
    [Theory]
    [InlineData(SkeletonShaders.UIName, "", 0f, 100, 60, 20)]
    [InlineData(SkeletonShaders.UIName, "UI_GLOW", 0f, 150, 90, 30)]
    [InlineData(SkeletonShaders.UIName, "UI_GREY", 0f, 67, 67, 67)]
    [InlineData(SkeletonShaders.UIName, "UI_GREY UI_GLOW", 0f, 101, 101, 101)]
    [InlineData(SkeletonShaders.WorldName, "", 1f, 67, 67, 67)]
    [InlineData(SkeletonShaders.WorldName, "UI_GLOW", 0f, 100, 60, 20)]
    public void Skeleton_shaders_draw_the_main_texture_through_their_own_filter_beside_the_built_in_grey(
        string shaderName, string keywords, float grey, int r, int g, int b)
    {
        var shader = shaderName == SkeletonShaders.UIName ? SkeletonShaders.UI : SkeletonShaders.World;
        var material = new Material(shader) { mainTexture = Solid(new Color32(100, 60, 20, 255)) };
        // Dropping empty entries makes "" mean no keywords, not one keyword with an empty name.
        foreach (var k in keywords.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            material.EnableKeyword(k);
        material.SetFloat(MaterialEffects.GreyProperty, grey);
        // White vertex colours leave the texture's colour as it is, so the expected values follow
        // from the texture and the filter alone.
        Quad(Color32.White).sharedMaterial = material;
        _host.Step();

        var pixel = _host.RenderedFrame().GetPixel32(100, 50);
        // The margin of 2 takes up rounding: grey with glow is 67 * 1.5 = 100.5, given as 101 in
        // the table.
        Assert.InRange(pixel.R, r - 2, r + 2);
        Assert.InRange(pixel.G, g - 2, g + 2);
        Assert.InRange(pixel.B, b - 2, b + 2);
    }
}
