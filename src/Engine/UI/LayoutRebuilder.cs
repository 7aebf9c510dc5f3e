namespace GameEngine.UI;

/// <summary>
/// Queues and runs layout passes. Marking a rect finds the topmost chain of layout groups above it and
/// queues that root once; the pass then calculates sizes horizontally (children before parents), sets
/// them horizontally (parents before children, self-sizing controllers before groups), and does the same
/// vertically. Subtrees without layout controllers are not visited.
/// </summary>
public sealed class LayoutRebuilder : ICanvasElement
{
    private static readonly Stack<LayoutRebuilder> Pool = new();
    private static readonly HashSet<RectTransform> QueuedRoots = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Component> Scratch = new();

    private RectTransform? _root;

    static LayoutRebuilder() => Engine.AddResetHandler(() =>
    {
        Pool.Clear();
        QueuedRoots.Clear();
        Scratch.Clear();
    });

    private LayoutRebuilder()
    {
    }

    public Transform transform => _root!;

    /// <summary>Queues the layout that contains <paramref name="rect"/> for this frame's layout pass.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (rect.IsDestroyed)
            return;
        var root = rect;
        while (root.Parent is RectTransform parent && HasEnabled<ILayoutGroup>(parent))
            root = parent;
        if (root == rect && !HasEnabled<ILayoutController>(rect))
            return;
        if (!QueuedRoots.Add(root))
            return;
        var rebuilder = Pool.Count > 0 ? Pool.Pop() : new LayoutRebuilder();
        rebuilder._root = root;
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(rebuilder);
    }

    /// <summary>Runs the whole layout pass for <paramref name="layoutRoot"/> and its subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        RunPass(layoutRoot);
    }

    public void Rebuild(CanvasUpdate executing)
    {
        if (executing == CanvasUpdate.Layout && _root.IsAlive())
            RunPass(_root);
    }

    public void LayoutComplete()
    {
        if (_root is not null)
            QueuedRoots.Remove(_root);
        _root = null;
        Pool.Push(this);
    }

    public void GraphicUpdateComplete()
    {
    }

    public bool IsDestroyed()
    {
        if (_root.IsAlive())
            return false;
        // Dropped by the registry without a pass: forget the root so it can be queued again.
        if (_root is not null)
            QueuedRoots.Remove(_root);
        return true;
    }

    private static void RunPass(RectTransform root)
    {
        Calculate(root, horizontal: true);
        Control(root, horizontal: true);
        Calculate(root, horizontal: false);
        Control(root, horizontal: false);
    }

    private static void Calculate(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
            return;
        if (HasEnabled<ILayoutGroup>(rect))
        {
            var children = rect.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i] is RectTransform child)
                    Calculate(child, horizontal);
            }
        }
        var components = rect.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || components[i] is Behaviour { IsActiveAndEnabled: false })
                continue;
            Guard(components[i], element, horizontal, static (e, h) =>
            {
                if (h)
                    e.CalculateLayoutInputHorizontal();
                else
                    e.CalculateLayoutInputVertical();
            });
        }
    }

    private static void Control(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy || !HasEnabled<ILayoutController>(rect))
            return;
        var components = rect.SceneObject.ComponentList;
        // Self-sizing first, so a group lays its children out within the final size.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController controller || components[i] is Behaviour { IsActiveAndEnabled: false })
                    continue;
                if ((controller is ILayoutSelfController) != (pass == 0))
                    continue;
                Guard(components[i], controller, horizontal, static (c, h) =>
                {
                    if (h)
                        c.SetLayoutHorizontal();
                    else
                        c.SetLayoutVertical();
                });
            }
        }
        var children = rect.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
                Control(child, horizontal);
        }
    }

    private static void Guard<T>(Component owner, T target, bool horizontal, Action<T, bool> call) =>
        Guarded.Invoke(call, target, horizontal, owner);

    private static bool HasEnabled<T>(Transform t) where T : class
    {
        var components = t.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i] is not Behaviour { IsActiveAndEnabled: false } && !components[i].IsDestroyed)
                return true;
        }
        return false;
    }
}
