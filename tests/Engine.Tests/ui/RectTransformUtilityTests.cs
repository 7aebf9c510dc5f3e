/*
 * Checks the conversions between screen points and rect-local points for overlay, scaled overlay
 * and camera canvases, and for a rect whose Z scale is zero. Panel places the same 200×100 rect on
 * each canvas, so the expected values all derive from its corner at (100, 50). Each test finishes
 * its setup, steps the host once and only then converts points. Containment checks use points on
 * either side of an edge.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.ui;

[Collection(EngineCollection.Name)]
public sealed class RectTransformUtilityTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static RectTransform Panel(Canvas canvas)
    {
        var panel = new SceneObject("panel", typeof(RectTransform));
        var rt = (RectTransform)panel.Transform;
        rt.SetParent(canvas.Transform, false);
        // Anchors and pivot all sit at the bottom-left, so the panel covers 100 to 300 across and
        // 50 to 150 up in canvas units, and its local origin is that lower corner.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(200, 100);
        rt.anchoredPosition = new Vector2(100, 50);
        return rt;
    }

    [Fact]
    public void Overlay_canvas_maps_screen_pixels_without_a_camera()
    {
        _host.EnableRendering(1280, 720);
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        var panel = Panel(canvas);
        _host.Step();

        // One canvas unit is one pixel here, so the local point is (150 − 100, 70 − 50) = (50,
        // 20).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(150, 70), null, out var local));
        Assert.Equal(50, local.X, 3);
        Assert.Equal(20, local.Y, 3);
        // The right edge is at 300 pixels, so 299 falls inside and 301 outside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(299, 149)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(301, 70)));
        var corners = new Vector3[4];
        panel.GetWorldCorners(corners);
        Assert.Equal(new Vector2(300, 150), RectTransformUtility.WorldToScreenPoint(null, corners[2]));
    }

    [Fact]
    public void Scaled_overlay_canvas_divides_screen_pixels_by_the_scale_factor()
    {
        _host.EnableRendering(1600, 1200);
        var obj = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = obj.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Width and height both give the same ratio, 1600 / 800 = 1200 / 600 = 2, so the expected
        // factor does not depend on which side the scaler matches.
        scaler.referenceResolution = new Vector2(800, 600);
        var panel = Panel(obj.GetComponent<Canvas>()!);
        _host.Step();

        Assert.Equal(2f, obj.GetComponent<Canvas>()!.scaleFactor, 4);
        Assert.Equal(new Vector2(800, 600), ((RectTransform)obj.Transform).rect.Size);
        // Dividing by the factor of 2 turns (300, 140) into (150, 70) canvas units; taking off the
        // panel's corner leaves (50, 20).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(300, 140), null, out var local));
        Assert.Equal(new Vector2(50, 20), local);
    }

    [Fact]
    public void Camera_canvas_maps_screen_points_through_the_camera()
    {
        _host.EnableRendering(800, 600);
        var cam = new SceneObject("camera", typeof(Camera)).GetComponent<Camera>()!;
        // The camera stands away from the origin, so a conversion that ignored its position would
        // miss the expected points.
        cam.Transform.Position = new Vector3(3, 4, -10);
        cam.orthographicSize = 3;
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 5;
        var panel = Panel(canvas);
        _host.Step();

        Assert.Equal(new Vector2(800, 600), canvas.rectTransform.rect.Size);
        // The depth of 5 equals the canvas's plane distance. Going to the world and back must
        // return the same pixel before the rect conversion is checked.
        var world = cam.ScreenToWorldPoint(new Vector3(150, 70, 5));
        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(150, screen.X, 2);
        Assert.Equal(70, screen.Y, 2);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(150, 70), cam, out var local));
        Assert.Equal(50, local.X, 2);
        Assert.Equal(20, local.Y, 2);
        // The canvas is 800×600 like the screen, so the panel still ends at 300 pixels and 350
        // lies outside.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(350, 70), cam));
    }

    [Fact]
    public void A_child_of_a_rect_scaled_flat_in_z_takes_screen_points_in_its_own_units()
    {
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        var panel = Panel(canvas);
        // A zero Z scale leaves the panel's full matrix without an inverse, yet points on its
        // plane must still convert to local ones.
        panel.LocalScale = new Vector3(0.8f, 0.8f, 0);
        var child = (RectTransform)new SceneObject("child", typeof(RectTransform)).Transform;
        child.SetParent(panel, false);
        child.anchorMin = child.anchorMax = child.pivot = Vector2.Zero;
        child.sizeDelta = new Vector2(50, 50);
        child.anchoredPosition = new Vector2(100, 0);
        _host.Step();

        // The child's origin sits at 100 + 0.8 × 100 = 180 on screen; 40 px right of it is 50 child units.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(child, new Vector2(220, 70), null, out var local));
        // Vertically the child starts at 50, so 70 is 20 pixels up, and 20 / 0.8 = 25 child units.
        // On screen it spans 180 to 220, which is why 215 hits and 175 misses.
        Assert.Equal(50, local.X, 3);
        Assert.Equal(25, local.Y, 3);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(child, new Vector2(215, 80)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(child, new Vector2(175, 80)));
    }
}
