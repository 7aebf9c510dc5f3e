/*
 * Checks which pointer positions count as hits on UI images whose hit area differs from what they
 * draw. The shape tests place a U-shaped image on a canvas, step the host once and read back the
 * names hit at chosen screen points: on an overlay canvas, through a camera, and with no polygon
 * at all. The last test renders a frame to show that an image can take a click while leaving its
 * pixels untouched.
 */
using System.Numerics;
using GameEngine.UI;
using TestSupport;

namespace Framework.Tests.animation.media;

[Collection(EngineCollection.Name)]
public sealed class HitShapeImageTests : IDisposable
{
    private readonly PointerCanvas _ui = new();

    public void Dispose() => _ui.Dispose();

    // A "U" in the image's local units: 0..30 wide, 0..20 high, the notch 10..20 × 5..20 cut out of its top.
    private static readonly Vector2[] U =
    [
        new(0, 0), new(30, 0), new(30, 20), new(20, 20), new(20, 5), new(10, 5), new(10, 20), new(0, 20),
    ];

    /// <summary>
    /// The rectangle starts at 100,100, so on the overlay canvas a screen point minus 100 is the
    /// polygon's local point: 115,112 becomes 15,12, which lies inside the notch.
    /// </summary>
    private static UINonRectangularImage AddShape(Transform parent, bool withPolygon)
    {
        var rect = PointerCanvas.AddRect("shape", parent, 100, 100, 30, 20, typeof(UINonRectangularImage));
        if (withPolygon)
            rect.SceneObject.AddComponent<PolygonCollider2D>().points = U;
        return rect.SceneObject.GetComponent<UINonRectangularImage>()!;
    }

    [Theory]
    [InlineData(105, 110, true)]  // left arm
    [InlineData(125, 115, true)]  // right arm
    [InlineData(115, 102, true)]  // base
    [InlineData(115, 112, false)] // the notch: inside the rect, outside the polygon
    [InlineData(135, 110, false)] // outside the rect
    public void Pointer_hits_land_only_inside_the_polygon_of_an_overlay_image(float x, float y, bool hit)
    {
        AddShape(_ui.Canvas.Transform, withPolygon: true);
        _ui.Host.Step();

        Assert.Equal(hit ? ["shape"] : [], _ui.HitNames(x, y));
    }

    [Fact]
    public void Through_a_camera_the_screen_point_is_taken_into_the_world_first()
    {
        // The moved camera and its small orthographic size make world units differ from pixels, so
        // raw screen points compared with the polygon in the world would miss. The points must
        // still give the same answers as on the overlay canvas.
        var camera = new SceneObject("camera", typeof(Camera)).GetComponent<Camera>()!;
        camera.Transform.Position = new Vector3(3, 4, -10);
        camera.orthographicSize = 3;
        var canvas = PointerCanvas.AddCanvas("camera canvas", 5);
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.planeDistance = 5;
        AddShape(canvas.Transform, withPolygon: true);
        _ui.Host.Step();

        Assert.Equal(["shape"], _ui.HitNames(105, 110));
        Assert.Equal(["shape"], _ui.HitNames(125, 115));
        Assert.Empty(_ui.HitNames(115, 112));
    }

    [Fact]
    public void Without_a_polygon_the_rectangle_decides()
    {
        AddShape(_ui.Canvas.Transform, withPolygon: false);
        _ui.Host.Step();

        // This is the notch point of the tests above; with no collider it hits, because the whole
        // 30 × 20 rectangle counts.
        Assert.Equal(["shape"], _ui.HitNames(115, 112));
        Assert.Empty(_ui.HitNames(135, 110));
    }

    [Fact]
    public void An_image_no_render_takes_clicks_and_draws_no_pixel()
    {
        _ui.Host.EnableRendering();
        PointerCanvas.AddBox("drawn", _ui.Canvas.Transform, 300, 50, 100, 100).SceneObject.GetComponent<PointerCanvas.Box>()!.color = Color.Red;
        var box = PointerCanvas.AddRect("invisible", _ui.Canvas.Transform, 50, 50, 100, 100, typeof(ImageNoRender), typeof(ClickCounter));
        box.SceneObject.GetComponent<ImageNoRender>()!.color = Color.Red;
        _ui.Host.Step();
        var frame = _ui.Host.RenderedFrame();

        _ui.Click(100, 100);

        Assert.Equal(1, box.SceneObject.GetComponent<ClickCounter>()!.Clicks);
        // The red pixel shows that the frame was really drawn, so the scan below cannot pass on an
        // empty picture. Pixel 10,10 lies outside both boxes and gives the background colour to
        // compare with.
        Assert.Equal(255, frame.GetPixel32(350, 100).R);
        for (var y = 50; y < 150; y += 5)
        {
            for (var x = 50; x < 150; x += 5)
                Assert.Equal(frame.GetPixel32(10, 10), frame.GetPixel32(x, y));
        }
    }

    public sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public int Clicks;

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }
}
