using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// The root of a drawn UI tree. A root canvas in screen space covers the frame: its rect is the frame
/// size divided by <see cref="scaleFactor"/> (set by a <see cref="CanvasScaler"/> when there is one),
/// in front of <see cref="worldCamera"/> in camera mode. A nested canvas draws with its parent unless it
/// overrides sorting, when it sorts on its own by layer and order.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly OrderedSlotList<Canvas> EnabledList = new(static o => ref o._enabledSlot);
    private ListSlot _enabledSlot;

    private RenderMode _renderMode;
    private float _scaleFactor = 1f;

    static Canvas()
    {
        Engine.AddResetHandler(EnabledList.Clear);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(CanvasUpdateRegistry).TypeHandle);
    }

    [Serialized]
    public RenderMode renderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    /// <summary>The camera of camera mode, and the event camera of world space.</summary>
    [Serialized]
    public Camera? worldCamera { get; set; }

    /// <summary>Distance in front of the camera in camera mode.</summary>
    [Serialized]
    public float planeDistance { get; set; } = 100f;

    [Serialized]
    public int sortingOrder { get; set; }

    [Serialized]
    public int sortingLayerID { get; set; }

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(sortingLayerID);
        set => sortingLayerID = SortingLayer.NameToID(value);
    }

    /// <summary>A nested canvas with this set sorts by its own layer and order instead of drawing inside its parent.</summary>
    [Serialized]
    public bool overrideSorting { get; set; }

    /// <summary>Pixels per canvas unit; nested canvases use their root's.</summary>
    [Serialized]
    public float scaleFactor
    {
        get => isRootCanvas ? _scaleFactor : rootCanvas._scaleFactor;
        set => _scaleFactor = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The scale factor must be positive.");
    }

    [Serialized]
    public float referencePixelsPerUnit { get; set; } = 100f;

    public RectTransform rectTransform => UIObjects.EnsureRectTransform(SceneObject);

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool isRootCanvas => FindParentCanvas(this) is null;

    /// <summary>The topmost enabled canvas of this one's tree (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            while (FindParentCanvas(c) is { } p)
                c = p;
            return c;
        }
    }

    /// <summary>True when the canvas draws on its own: a root, or a nested canvas that overrides sorting.</summary>
    internal bool SortsOnOwn => overrideSorting || isRootCanvas;

    /// <summary>The render mode that applies: a nested canvas follows its root; camera mode without a camera is overlay.</summary>
    internal RenderMode EffectiveRenderMode
    {
        get
        {
            var root = rootCanvas;
            var mode = root._renderMode;
            return mode == RenderMode.ScreenSpaceCamera && !root.worldCamera.IsAlive() ? RenderMode.ScreenSpaceOverlay : mode;
        }
    }

    /// <summary>The screen area the canvas covers, in pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var root = rootCanvas;
            return root.EffectiveRenderMode == RenderMode.ScreenSpaceCamera ? root.worldCamera!.pixelRect : new Rect(0, 0, Screen.width, Screen.height);
        }
    }

    internal static List<Canvas> EnabledCanvases => EnabledList.Items;

    /// <summary>The nearest enabled canvas on this object or above it.</summary>
    public static Canvas? FindCanvas(Transform from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled)
                return c;
        }
        return null;
    }

    /// <summary>Runs the layout and graphic rebuilds now rather than at the end of the frame.</summary>
    public static void ForceUpdateCanvases() => CanvasUpdateRegistry.PerformUpdate();

    protected override void Awake() => UIObjects.EnsureRectTransform(SceneObject);

    protected override void OnEnable()
    {
        EnabledList.Add(this);
        NotifyGraphicsOfCanvasChange();
    }

    protected override void OnDisable()
    {
        EnabledList.Remove(this);
        NotifyGraphicsOfCanvasChange();
    }

    protected override void OnTransformParentChanged() => NotifyGraphicsOfCanvasChange();

    /// <summary>Fits every root screen-space canvas to the frame; nothing changes when the frame did not.</summary>
    internal static void UpdateRootCanvases()
    {
        for (var i = 0; i < EnabledList.Count; i++)
        {
            var c = EnabledList[i];
            if (c.isRootCanvas)
                c.FitToScreen();
        }
    }

    private void FitToScreen()
    {
        var mode = EffectiveRenderMode;
        if (mode == RenderMode.WorldSpace)
            return;
        var rt = rectTransform;
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.IsActiveAndEnabled)
            scaler.Apply(this);
        var pixels = pixelRect;
        var s = _scaleFactor;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(pixels.Width / s, pixels.Height / s);
        Vector3 position, scale;
        Quaternion rotation;
        if (mode == RenderMode.ScreenSpaceOverlay)
        {
            position = new Vector3(pixels.Center, 0);
            scale = new Vector3(s, s, 1);
            rotation = Quaternion.Identity;
        }
        else
        {
            var cam = worldCamera!;
            var worldPerPixel = cam.orthographic
                ? 2 * cam.orthographicSize / Math.Max(1f, pixels.Height)
                : 2 * planeDistance * MathF.Tan(cam.fieldOfView * MathF.PI / 360f) / Math.Max(1f, pixels.Height);
            var unit = s * worldPerPixel;
            scale = new Vector3(unit, unit, unit);
            rotation = cam.Transform.Rotation;
            position = cam.Transform.Position + cam.Transform.Forward * planeDistance;
        }
        if (rt.Parent is not null)
            return;
        if (rt.LocalScale != scale)
            rt.LocalScale = scale;
        if (rt.LocalRotation != rotation)
            rt.LocalRotation = rotation;
        if (rt.LocalPosition != position)
            rt.LocalPosition = position;
    }

    private void NotifyGraphicsOfCanvasChange()
    {
        if (IsDestroyed || SceneObject.IsDestroyed)
            return;
        var graphics = SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true);
        foreach (var g in graphics)
            g.OnCanvasHierarchyChanged();
    }

    private static Canvas? FindParentCanvas(Canvas canvas)
    {
        var parent = canvas.Transform.Parent;
        return parent is null ? null : FindCanvas(parent);
    }
}
