/*
 * Walks a canvas's transform tree depth first and adds each visible graphic to the draw list,
 * parents before children, so children paint over them. Alpha passes down as an argument, while
 * clips live on the draw list's stack and must be balanced by each node before it returns.
 */
namespace GameEngine.UI;

/// <summary>
/// Adds a canvas's graphics to a draw list in hierarchy order: canvas groups multiply alpha, masks push the clips
/// that maskable graphics below them are drawn within, nested canvases that sort on their own are left to their own entry.
/// </summary>
internal static class CanvasCollector
{
    public static void Collect(DrawList list, Canvas canvas) => Node(list, canvas.Transform, 1f, isRoot: true);

    private static void Node(DrawList list, Transform t, float alpha, bool isRoot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.ComponentList;
        Mask? mask = null;
        RectMask2D? rectMask = null;
        // Groups and masks are read before any graphic is added, since they may come later in the
        // component list than the graphic they affect.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // The canvas being collected is exempt, otherwise an overriding canvas would skip
                // itself.
                case Canvas { IsActiveAndEnabled: true, overrideSorting: true } when !isRoot:
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    // Under a parent alpha of 0.5, a group of 0.5 gives 0.25, or 0.5 if it ignores
                    // parents.
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case Mask m when m.MaskEnabled():
                    mask = m;
                    break;
                case RectMask2D { IsActiveAndEnabled: true } rm:
                    rectMask = rm;
                    break;
            }
        }
        if (alpha <= 0)
            return;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } g)
                continue;
            // A hidden mask graphic is not drawn, but its rect still clips the children.
            if (mask is not null && ReferenceEquals(mask.graphic, g) && !mask.showMaskGraphic)
                continue;
            g.canvasRenderer.Collect(list, t.LocalToWorldMatrix, alpha, g.maskable);
        }
        var children = t.ChildList;
        if (children.Count == 0)
            return;
        // Pushed after this object's own graphics, so its masks clip only descendants; the count
        // tells how many to pop.
        var clips = 0;
        if (mask is not null)
        {
            list.PushClip(t.LocalToWorldMatrix, mask.rectTransform.rect);
            clips++;
        }
        if (rectMask is not null)
        {
            list.PushClip(t.LocalToWorldMatrix, rectMask.canvasRect);
            clips++;
        }
        for (var i = 0; i < children.Count; i++)
            Node(list, children[i], alpha, isRoot: false);
        for (var i = 0; i < clips; i++)
            list.PopClip();
    }
}
