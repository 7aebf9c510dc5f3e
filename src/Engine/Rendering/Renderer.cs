namespace GameEngine;

/// <summary>Something cameras draw in the world, sorted by sorting layer, then order, then distance (farther first).</summary>
public abstract class Renderer : Behaviour
{
    private static readonly OrderedSlotList<Renderer> EnabledList = new(static o => ref o._enabledSlot);
    private ListSlot _enabledSlot;
    private MaterialPropertyBlock? _properties;
    private Material? _drawing;
    private Material? _drawingSource;
    private int _drawingSourceVersion;
    private int _drawingBlockVersion;

    static Renderer() => Engine.AddResetHandler(EnabledList.Clear);

    internal static List<Renderer> EnabledRenderers => EnabledList.Items;

    [Serialized]
    public int sortingLayerID { get; set; }

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(sortingLayerID);
        set => sortingLayerID = SortingLayer.NameToID(value);
    }

    [Serialized]
    public int sortingOrder { get; set; }

    /// <summary>The material drawn with; null draws with the default sprite material.</summary>
    [Serialized]
    public Material? sharedMaterial { get; set; }

    public Material? material
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    /// <summary>Draws with a copy of the block's values over the shared material's; null or an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.isEmpty)
        {
            _properties = null;
            return;
        }
        (_properties ??= new MaterialPropertyBlock()).CopyFrom(properties);
    }

    /// <summary>Fills <paramref name="dest"/> with the renderer's block values (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        ArgumentNullException.ThrowIfNull(dest);
        if (_properties is null)
            dest.Clear();
        else
            dest.CopyFrom(_properties);
    }

    public bool HasPropertyBlock() => _properties is not null;

    /// <summary>
    /// The material a draw uses: the shared one, or with a property block a private drawing material holding
    /// the shared material's values and the block's, refreshed only when either changed.
    /// </summary>
    internal Material? MaterialForDrawing
    {
        get
        {
            var shared = sharedMaterial;
            if (_properties is null || shared is null)
                return shared;
            if (_drawing is null || _drawingSource != shared || _drawingSourceVersion != shared.Version || _drawingBlockVersion != _properties.Version)
            {
                _drawing ??= new Material(shared) { Name = shared.Name };
                _drawing.shader = shared.shader;
                _drawing.CopyPropertiesFromMaterial(shared);
                _properties.ApplyTo(_drawing);
                _drawingSource = shared;
                _drawingSourceVersion = shared.Version;
                _drawingBlockVersion = _properties.Version;
            }
            return _drawing;
        }
    }

    /// <summary>The world-space distance along the camera's view, for sorting equal orders.</summary>
    internal float ViewDistance(Camera camera) => System.Numerics.Vector3.Dot(Transform.Position - camera.Transform.Position, camera.Transform.Forward);

    /// <summary>
    /// The draw hook: adds what this renderer shows to the frame's draw list, in the current camera's view
    /// (<see cref="DrawList.ToDevice"/> maps a local-to-world matrix into it). Called once per camera per frame on the main thread.
    /// </summary>
    protected internal abstract void Collect(DrawList drawList);

    protected override void OnEnable() => EnabledList.Add(this);

    protected override void OnDisable() => EnabledList.Remove(this);

    protected override void OnDestroy()
    {
        if (_drawing is not null)
            Objects.DestroyImmediate(_drawing);
        _drawing = null;
    }
}
