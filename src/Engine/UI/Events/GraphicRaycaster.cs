using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// Raycasts the graphics of its canvas: those with <see cref="Graphic.raycastTarget"/> whose rect
/// contains the point and that the filters above them accept (canvas groups that block raycasts, masks,
/// rect masks, any <see cref="ICanvasRaycastFilter"/>). Nested canvases with a raycaster of their own
/// answer for themselves. Hits come topmost first: by sorting layer, sorting order, then draw order.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    private readonly List<(Graphic Graphic, int Depth, Canvas Sorting)> _hits = new();
    private Canvas? _canvas;

    /// <summary>Skips graphics turned away from the viewer.</summary>
    [Serialized]
    public bool ignoreReversedGraphics { get; set; } = true;

    public Canvas? canvas => _canvas.IsAlive() ? _canvas : _canvas = SceneObject.GetComponent<Canvas>();

    public override Camera? eventCamera
    {
        get
        {
            var c = canvas;
            if (c is null)
                return null;
            var mode = c.EffectiveRenderMode;
            if (mode == RenderMode.ScreenSpaceOverlay)
                return null;
            var cam = c.rootCanvas.worldCamera;
            return cam.IsAlive() ? cam : Camera.main;
        }
    }

    public override int sortOrderPriority
    {
        get
        {
            var c = canvas;
            return c is not null && c.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay ? SortingCanvas(c).sortingOrder : int.MinValue;
        }
    }

    public override BaseRaycaster rootRaycaster
    {
        get
        {
            BaseRaycaster root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var r = t.SceneObject.GetComponent<GraphicRaycaster>();
                if (r is not null && r.IsActiveAndEnabled)
                    root = r;
            }
            return root;
        }
    }

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        var c = canvas;
        if (c is null || !c.IsActiveAndEnabled)
            return;
        var cam = eventCamera;
        var point = eventData.position;
        if (!OnScreen(c, cam, point))
            return;

        _hits.Clear();
        // Depth counts draw order over the whole sorting canvas, so hits of nested raycasters compare with ours.
        var depth = 0;
        var sorting = SortingCanvas(c);
        Collect(sorting.Transform, sorting, cam, point, ReferenceEquals(sorting, c), ref depth);
        // Latest drawn first: insertion sort on the small hit list allocates nothing.
        for (var i = 1; i < _hits.Count; i++)
        {
            var h = _hits[i];
            var j = i - 1;
            while (j >= 0 && _hits[j].Depth < h.Depth)
            {
                _hits[j + 1] = _hits[j];
                j--;
            }
            _hits[j + 1] = h;
        }

        var ray = RectTransformUtility.ScreenPointToRay(cam, point);
        for (var i = 0; i < _hits.Count; i++)
        {
            var (g, d, sortedBy) = _hits[i];
            var t = g.Transform;
            var forward = t.Forward;
            float distance = 0;
            if (ignoreReversedGraphics && Vector3.Dot(cam is null ? Vector3.UnitZ : cam.Transform.Forward, forward) <= 0)
                continue;
            if (cam is not null && c.EffectiveRenderMode != RenderMode.ScreenSpaceOverlay)
                distance = Vector3.Dot(forward, t.Position - ray.origin) / Vector3.Dot(forward, ray.direction);
            if (distance < 0)
                continue;
            resultAppendList.Add(new RaycastResult
            {
                sceneObject = g.SceneObject,
                module = this,
                distance = distance,
                screenPosition = point,
                index = resultAppendList.Count,
                depth = d,
                sortingLayer = sortedBy.sortingLayerID,
                sortingOrder = sortedBy.sortingOrder,
                worldPosition = ray.origin + ray.direction * distance,
                worldNormal = -forward,
            });
        }
        _hits.Clear();
    }

    private void Collect(Transform t, Canvas sorting, Camera? cam, Vector2 point, bool collecting, ref int depth)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.ComponentList;
        if (t == canvas!.Transform)
        {
            collecting = true;
        }
        else if (obj.GetComponent<Canvas>() is { IsActiveAndEnabled: true } nested)
        {
            if (nested.overrideSorting)
                sorting = nested;
            // A nested canvas with its own raycaster answers for itself.
            if (obj.GetComponent<GraphicRaycaster>() is { IsActiveAndEnabled: true })
                collecting = false;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled)
                continue;
            depth++;
            if (collecting && g.raycastTarget && !g.canvasRenderer.cull && RectTransformUtility.RectangleContainsScreenPoint(g.rectTransform, point, cam)
                && (cam is null || cam.WorldToScreenPoint(t.Position).Z <= cam.farClipPlane) && g.Raycast(point, cam))
                _hits.Add((g, depth, sorting));
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i], sorting, cam, point, collecting, ref depth);
    }

    private static bool OnScreen(Canvas c, Camera? cam, Vector2 point)
    {
        if (cam is null)
        {
            var r = c.pixelRect;
            return point.X >= r.XMin && point.X <= r.XMax && point.Y >= r.YMin && point.Y <= r.YMax;
        }
        var v = cam.ScreenToViewportPoint(new Vector3(point, 0));
        return v.X >= 0 && v.X <= 1 && v.Y >= 0 && v.Y <= 1;
    }

    // The canvas whose layer and order a graphic draws with: itself when it sorts on its own, else the nearest one above that does.
    private static Canvas SortingCanvas(Canvas c)
    {
        var s = c;
        while (!s.SortsOnOwn && s.Transform.Parent is { } p && Canvas.FindCanvas(p) is { } above)
            s = above;
        return s;
    }
}
