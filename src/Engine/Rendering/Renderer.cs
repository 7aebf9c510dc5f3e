namespace GameEngine;

/// <summary>Something cameras draw in the world, sorted by sorting layer, then order, then distance (farther first).</summary>
public abstract class Renderer : Behaviour
{
    private static readonly OrderedSlotList<Renderer> EnabledList = new(static o => ref o._enabledSlot);
    private ListSlot _enabledSlot;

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

    /// <summary>
    /// The draw hook: adds what this renderer shows to the frame's draw list, in the current camera's view
    /// (<see cref="DrawList.ToDevice"/> maps a local-to-world matrix into it). Called once per camera per frame on the main thread.
    /// </summary>
    protected internal abstract void Collect(DrawList drawList);

    protected override void OnEnable() => EnabledList.Add(this);

    protected override void OnDisable() => EnabledList.Remove(this);
}
