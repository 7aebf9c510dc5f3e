/*
 * Builds small UI scenes on a PointerCanvas and checks which boxes a raycast at one screen point
 * reports, and in what order. Each test adds named boxes, lets the engine process them with a host
 * step or a pointer move, and then compares the names from HitNames, topmost first. The large
 * theory keeps one probe point and varies only the scene, so a missing or moved name can be traced
 * to the single feature that the scene switches on. The two facts cover a point outside everything
 * and a canvas drawn through a camera.
 */
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.ui.events;

[Collection(EngineCollection.Name)]
public sealed class RaycastOrderTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each theory row and fact, so every scene starts from its
    /// own canvas and is disposed before the next one begins.
    /// </summary>
    private readonly PointerCanvas _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The first value selects a case in the switch below and must match it exactly, since an
    /// unmatched name builds no boxes at all. The second lists the expected names from front to
    /// back; a box left out of it must not be hit.
    /// </summary>
    [Theory]
    [InlineData("later sibling", "top,bottom")]
    [InlineData("raycast target off", "bottom")]
    [InlineData("group not blocking", "bottom")]
    [InlineData("group ignoring parents still blocked by itself", "bottom")]
    [InlineData("nested canvas sorted above", "early,bottom")]
    [InlineData("nested canvas with own raycaster sorted above", "early,bottom")]
    [InlineData("second root canvas sorted below", "top,bottom,other")]
    [InlineData("filter on a parent rejects", "bottom")]
    [InlineData("inactive object", "bottom")]
    [InlineData("rect mask clips", "bottom")]
    [InlineData("mask clips", "bottom")]
    public void Raycast_returns_hits_topmost_first_and_skips_blocked_ones(string scene, string expected)
    {
        // Unless a case says otherwise, "bottom" spans 0 to 100 and "top" 50 to 150 on both axes,
        // so the probe at (75, 75) lies inside both. Geometry alone would return both boxes.
        var root = _ui.Canvas.Transform;
        switch (scene)
        {
            case "later sibling":
                PointerCanvas.AddBox("bottom", root, 0, 0, 100, 100);
                PointerCanvas.AddBox("top", root, 50, 50, 100, 100);
                break;
            case "raycast target off":
                PointerCanvas.AddBox("bottom", root, 0, 0, 100, 100);
                PointerCanvas.AddBox("top", root, 50, 50, 100, 100).SceneObject.GetComponent<Graphic>()!.raycastTarget = false;
                break;
            case "group not blocking":
                PointerCanvas.AddBox("bottom", root, 0, 0, 100, 100);
                var group = PointerCanvas.AddRect("group", root, 0, 0, 200, 200, typeof(CanvasGroup));
                group.SceneObject.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
                PointerCanvas.AddBox("top", group, 50, 50, 100, 100);
                break;
            case "group ignoring parents still blocked by itself":
                PointerCanvas.AddBox("bottom", root, 0, 0, 100, 100);
                var outer = PointerCanvas.AddRect("outer", root, 0, 0, 200, 200, typeof(CanvasGroup));
                var inner = PointerCanvas.AddRect("inner", outer, 0, 0, 200, 200, typeof(CanvasGroup));
                var innerGroup = inner.SceneObject.GetComponent<CanvasGroup>()!;
                // Ignoring parent groups cuts off "outer" only. The inner group's own
                // blocksRaycasts still counts, so "top" stays unhittable.
                innerGroup.ignoreParentGroups = true;
                innerGroup.blocksRaycasts = false;
                PointerCanvas.AddBox("top", inner, 50, 50, 100, 100);
                break;
            case "nested canvas sorted above":
            case "nested canvas with own raycaster sorted above":
                // The nested canvas is added before "bottom", so sibling order alone would put
                // "bottom" in front. Only the overriding sorting order of 5 can bring "early" to
                // the top.
                var nested = PointerCanvas.AddRect("nested", root, 0, 0, 200, 200, typeof(Canvas));
                var canvas = nested.SceneObject.GetComponent<Canvas>()!;
                canvas.overrideSorting = true;
                canvas.sortingOrder = 5;
                // With a second raycaster on the nested canvas, "early" must still be reported
                // once, not once per raycaster.
                if (scene.Contains("own raycaster"))
                    nested.SceneObject.AddComponent<GraphicRaycaster>();
                PointerCanvas.AddBox("early", nested, 50, 50, 100, 100);
                PointerCanvas.AddBox("bottom", root, 0, 0, 100, 100);
                break;
            case "second root canvas sorted below":
                // This canvas gets its box first, but its order of -1 must place "other" behind
                // both boxes of the main canvas.
                var other = PointerCanvas.AddCanvas("other canvas", -1);
                PointerCanvas.AddBox("other", other.Transform, 0, 0, 100, 100);
                PointerCanvas.AddBox("bottom", root, 0, 0, 100, 100);
                PointerCanvas.AddBox("top", root, 50, 50, 100, 100);
                break;
            case "filter on a parent rejects":
                PointerCanvas.AddBox("bottom", root, 0, 0, 100, 100);
                // The clip object has no graphic of its own and ends at 60, short of the probe at
                // 75. Its filter must therefore be consulted for the child, whose rect does
                // contain the point.
                var clip = PointerCanvas.AddRect("clip", root, 0, 0, 60, 60, typeof(ClipToRect));
                PointerCanvas.AddBox("top", clip, 50, 50, 100, 100);
                break;
            case "rect mask clips":
                PointerCanvas.AddBox("bottom", root, 0, 0, 100, 100);
                var rectMask = PointerCanvas.AddRect("rect mask", root, 0, 0, 60, 60, typeof(RectMask2D));
                PointerCanvas.AddBox("top", rectMask, 50, 50, 100, 100);
                break;
            case "mask clips":
                PointerCanvas.AddBox("bottom", root, 0, 0, 100, 100);
                // The mask spans 80 to 180 and so misses 75, while its child starts at 80 - 60 =
                // 20 and reaches 120. The child covers the probe but is clipped by the mask, and
                // the mask graphic is not hit either.
                var mask = PointerCanvas.AddBox("mask", root, 80, 80, 100, 100, typeof(Mask));
                PointerCanvas.AddBox("top", mask, -60, -60, 100, 100);
                break;
            case "inactive object":
                PointerCanvas.AddBox("bottom", root, 0, 0, 100, 100);
                PointerCanvas.AddBox("top", root, 50, 50, 100, 100).SceneObject.SetActive(false);
                break;
        }
        _ui.Host.Step();

        Assert.Equal(expected, string.Join(",", _ui.HitNames(75, 75)));
    }

    // Accepts points inside its own rect only, as a rect mask does.
    private sealed class ClipToRect : Behaviour, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, Camera? eventCamera) =>
            RectTransformUtility.RectangleContainsScreenPoint((RectTransform)Transform, screenPoint, eventCamera);
    }

    [Fact]
    public void Point_outside_every_rect_hits_nothing_and_is_not_over_an_object()
    {
        PointerCanvas.AddBox("box", _ui.Canvas.Transform, 0, 0, 100, 100);
        _ui.MoveTo(500, 500);

        Assert.Empty(_ui.HitNames(500, 500));
        Assert.False(_ui.EventSystem.IsPointerOverGameObject());
        // Moving onto the box shows that the earlier false came from the pointer's position and
        // not from a query that can only answer false.
        _ui.MoveTo(10, 10);
        Assert.True(_ui.EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void Camera_canvas_hits_through_its_camera_and_below_any_overlay_whatever_its_order()
    {
        var cam = new SceneObject("camera", typeof(Camera)).GetComponent<Camera>()!;
        // The camera stands away from the origin, so canvas pixels match screen pixels only if the
        // hit test goes through this camera.
        cam.Transform.Position = new System.Numerics.Vector3(3, 4, -10);
        cam.orthographicSize = 3;
        // Order 5 must not lift the camera canvas above the overlay canvas.
        var camCanvas = PointerCanvas.AddCanvas("camera canvas", 5);
        camCanvas.renderMode = RenderMode.ScreenSpaceCamera;
        camCanvas.worldCamera = cam;
        camCanvas.planeDistance = 5;
        PointerCanvas.AddBox("through camera", camCanvas.Transform, 100, 100, 100, 100);
        PointerCanvas.AddBox("overlay", _ui.Canvas.Transform, 150, 150, 100, 100);
        _ui.Host.Step();

        // The boxes span 100 to 200 and 150 to 250 on both axes. (175, 175) is in both, (120, 120)
        // only in the camera box, and (220, 120) is right of the camera box and below the overlay
        // box.
        Assert.Equal(["overlay", "through camera"], _ui.HitNames(175, 175));
        Assert.Equal(["through camera"], _ui.HitNames(120, 120));
        Assert.Empty(_ui.HitNames(220, 120));
    }
}
