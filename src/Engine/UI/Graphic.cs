using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// A UI element that draws a mesh: it fills a <see cref="VertexHelper"/> in <see cref="OnPopulateMesh"/>,
/// the mesh modifiers on its object rewrite it in component order, and the result goes to its
/// <see cref="canvasRenderer"/>. Changing the colour, the rect or the content marks the vertices dirty;
/// changing the material or texture marks the material dirty; the canvas update rebuilds only what is
/// dirty, once, in the frame's layout phase.
/// </summary>
public abstract class Graphic : Behaviour, ICanvasElement
{
    private static readonly VertexHelper SharedVertexHelper = new();
    private static readonly List<IMeshModifier> MeshModifiers = new();
    private static readonly List<IMaterialModifier> MaterialModifiers = new();
    private static Material? _defaultMaterial;

    private Color _color = Color.White;
    [Serialized]
    private Material? _material;
    private Canvas? _canvas;
    private bool _canvasKnown;
    private bool _verticesDirty;
    private Action? _onLayoutDirty;
    private bool _materialDirty;
    private Routine? _fade;

    static Graphic() => Engine.AddResetHandler(() => _defaultMaterial = null);

    /// <summary>The material graphics draw with when none is set ("UI/Default").</summary>
    public static Material defaultGraphicMaterial => _defaultMaterial ??= new Material(Shader.Find(Shader.UIDefault)!) { Name = "Default UI Material" };

    [Serialized]
    public Color color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            SetVerticesDirty();
        }
    }

    public virtual Material defaultMaterial => defaultGraphicMaterial;

    /// <summary>The material set on this graphic, or the default one.</summary>
    public virtual Material material
    {
        get => _material ?? defaultMaterial;
        set
        {
            if (ReferenceEquals(_material, value))
                return;
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material after this graphic's own <see cref="GetModifiedMaterial"/> hook and then the material modifiers on the object.</summary>
    public virtual Material materialForRendering
    {
        get
        {
            var m = GetModifiedMaterial(material);
            MaterialModifiers.Clear();
            SceneObject.GetComponents(MaterialModifiers);
            for (var i = 0; i < MaterialModifiers.Count; i++)
            {
                var modifier = MaterialModifiers[i];
                if (modifier is Behaviour { IsActiveAndEnabled: false })
                    continue;
                m = modifier.GetModifiedMaterial(m) ?? m;
            }
            MaterialModifiers.Clear();
            return m;
        }
    }

    /// <summary>The texture drawn; white when the graphic has none.</summary>
    public virtual Texture mainTexture => BuiltinTextures.White;

    /// <summary>Whether raycasts (pointer hits) consider this graphic.</summary>
    [Serialized]
    public bool raycastTarget { get; set; } = true;

    /// <summary>Whether masks above clip this graphic.</summary>
    [Serialized]
    public bool maskable { get; set; } = true;

    public CanvasRenderer canvasRenderer { get; } = new();

    public RectTransform rectTransform => UIObjects.EnsureRectTransform(SceneObject);

    /// <summary>The nearest enabled canvas on this object or above it.</summary>
    public Canvas? canvas
    {
        get
        {
            if (!_canvasKnown || (_canvas is not null && !_canvas.IsActiveAndEnabled))
            {
                _canvas = Canvas.FindCanvas(Transform);
                _canvasKnown = true;
            }
            return _canvas;
        }
    }

    Transform ICanvasElement.transform => Transform;

    bool ICanvasElement.IsDestroyed() => IsDestroyed;

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Asks the layout above to measure this graphic again and tells the layout-dirty listeners.</summary>
    public virtual void SetLayoutDirty()
    {
        if (!IsActiveAndEnabled)
            return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        Guarded.InvokeEach(_onLayoutDirty, this);
    }

    /// <summary>Tells <paramref name="action"/> whenever the graphic marks its layout dirty (a text's content changed, for one).</summary>
    public void RegisterDirtyLayoutCallback(Action action) => _onLayoutDirty += action;

    public void UnregisterDirtyLayoutCallback(Action action) => _onLayoutDirty -= action;

    public virtual void SetVerticesDirty()
    {
        if (!IsActiveAndEnabled)
            return;
        _verticesDirty = true;
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
    }

    public virtual void SetMaterialDirty()
    {
        if (!IsActiveAndEnabled)
            return;
        _materialDirty = true;
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
    }

    /// <summary>
    /// The graphic's own material hook, run before the modifiers on the object. Masks clip by rectangle,
    /// so masking needs no material of its own and the base returns its argument.
    /// </summary>
    public virtual Material GetModifiedMaterial(Material baseMaterial) => baseMaterial;

    /// <summary>Marks the material dirty so the hook and the modifiers run again at the next rebuild.</summary>
    public virtual void RecalculateMasking() => SetMaterialDirty();

    public virtual void Rebuild(CanvasUpdate update)
    {
        if (update != CanvasUpdate.PreRender || canvasRenderer.cull && !_verticesDirty && !_materialDirty)
            return;
        if (_verticesDirty)
        {
            UpdateGeometry();
            _verticesDirty = false;
        }
        if (_materialDirty)
        {
            UpdateMaterial();
            _materialDirty = false;
        }
    }

    public virtual void LayoutComplete()
    {
    }

    public virtual void GraphicUpdateComplete()
    {
    }

    /// <summary>The rect the mesh fills, in local space.</summary>
    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    /// <summary>Sizes the rect to the content's own size; graphics without one keep their size.</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>
    /// Whether a raycast at the screen point hits this graphic, as far as the filters on it and above it
    /// decide (masks, canvas groups); the raycaster tests the rect itself. Stops at a canvas that sorts on its own.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled)
            return false;
        var ignoreGroups = false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is Canvas { IsActiveAndEnabled: true, overrideSorting: true })
                    stop = true;
                if (c is not ICanvasRaycastFilter filter || c is Behaviour { IsActiveAndEnabled: false })
                    continue;
                if (c is CanvasGroup group)
                {
                    if (ignoreGroups)
                        continue;
                    ignoreGroups = group.ignoreParentGroups;
                }
                if (!filter.IsRaycastLocationValid(screenPoint, eventCamera))
                    return false;
            }
            if (stop)
                return true;
        }
        return true;
    }

    /// <summary>
    /// Fades the renderer's tint (which multiplies the mesh colours without a rebuild) to
    /// <paramref name="targetColor"/> over <paramref name="duration"/> seconds; a new fade replaces a running one.
    /// Channels not asked for (RGB, alpha) keep their current value.
    /// </summary>
    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        if (!useRGB && !useAlpha)
            return;
        var current = canvasRenderer.GetColor();
        var target = new Color(
            useRGB ? targetColor.R : current.R,
            useRGB ? targetColor.G : current.G,
            useRGB ? targetColor.B : current.B,
            useAlpha ? targetColor.A : current.A);
        StopRoutine(_fade);
        _fade = null;
        if (duration <= 0 || !IsActiveAndEnabled || current == target)
        {
            canvasRenderer.SetColor(target);
            return;
        }
        _fade = StartRoutine(Fade(current, target, duration, ignoreTimeScale));
    }

    /// <summary>Fades the renderer's alpha alone; see <see cref="CrossFadeColor"/>.</summary>
    public virtual void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, useAlpha: true, useRGB: false);

    private System.Collections.IEnumerator Fade(Color from, Color to, float duration, bool ignoreTimeScale)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
            canvasRenderer.SetColor(Color.Lerp(from, to, elapsed / duration));
            yield return null;
        }
        canvasRenderer.SetColor(to);
        _fade = null;
    }

    /// <summary>Fills the mesh; the default is one quad over the rect in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        vh.Clear();
        UIMesh.AddQuad(vh, r.Min, r.Max, _color.ToColor32(), Vector2.Zero, Vector2.One);
    }

    protected virtual void UpdateGeometry()
    {
        var vh = SharedVertexHelper;
        vh.Clear();
        if (rectTransform.rect.Width >= 0 && rectTransform.rect.Height >= 0)
            OnPopulateMesh(vh);
        MeshModifiers.Clear();
        SceneObject.GetComponents(MeshModifiers);
        for (var i = 0; i < MeshModifiers.Count; i++)
        {
            var modifier = MeshModifiers[i];
            if (modifier is Behaviour { IsActiveAndEnabled: false })
                continue;
            try
            {
                modifier.ModifyMesh(vh);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e, modifier as EngineObject);
            }
        }
        MeshModifiers.Clear();
        canvasRenderer.SetMesh(vh);
        vh.Clear();
    }

    protected virtual void UpdateMaterial() => canvasRenderer.SetMaterial(materialForRendering, mainTexture);

    protected override void Awake() => UIObjects.EnsureRectTransform(SceneObject);

    protected override void OnEnable()
    {
        _canvasKnown = false;
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected override void OnDestroy() => canvasRenderer.Clear();

    protected override void OnRectTransformDimensionsChange()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected override void OnTransformParentChanged()
    {
        _canvasKnown = false;
        SetAllDirty();
    }

    /// <summary>The canvas above may have changed (enabled, disabled or moved).</summary>
    internal void OnCanvasHierarchyChanged() => _canvasKnown = false;
}
