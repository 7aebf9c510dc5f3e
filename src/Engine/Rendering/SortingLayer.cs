namespace GameEngine;

/// <summary>
/// A named draw layer; renderers and canvases sort by layer value (its place in the list), then by order.
/// The list starts as "Default" alone (id 0); the build's settings define the rest with <see cref="SetLayers"/>.
/// </summary>
public readonly struct SortingLayer
{
    public const string DefaultName = "Default";

    private static readonly List<(int Id, string Name)> Layers = [(0, DefaultName)];

    static SortingLayer() => Engine.AddResetHandler(() => SetLayers([DefaultName]));

    private SortingLayer(int id, string name, int value)
    {
        this.id = id;
        this.name = name;
        this.value = value;
    }

    public int id { get; }

    public string name { get; }

    /// <summary>Position in draw order: lower values draw first.</summary>
    public int value { get; }

    public static SortingLayer[] layers
    {
        get
        {
            var result = new SortingLayer[Layers.Count];
            for (var i = 0; i < Layers.Count; i++)
                result[i] = new SortingLayer(Layers[i].Id, Layers[i].Name, i);
            return result;
        }
    }

    /// <summary>
    /// Replaces the layer list, in draw order; "Default" keeps id 0 and is added first when missing. Other ids are
    /// 1, 2, … in list order. A list with an empty name is refused before anything changes.
    /// </summary>
    public static void SetLayers(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var hasDefault = false;
        foreach (var n in names)
        {
            if (string.IsNullOrEmpty(n))
                throw new ArgumentException("Sorting layer names must not be empty.", nameof(names));
            hasDefault |= n == DefaultName;
        }
        Layers.Clear();
        if (!hasDefault)
            Layers.Add((0, DefaultName));
        var next = 1;
        foreach (var n in names)
        {
            if (IndexOfName(n) >= 0)
                continue;
            Layers.Add((n == DefaultName ? 0 : next++, n));
        }
    }

    /// <summary>The id of the named layer, or 0 (Default) when there is none.</summary>
    public static int NameToID(string name)
    {
        var i = IndexOfName(name);
        return i < 0 ? 0 : Layers[i].Id;
    }

    /// <summary>The name of the layer with that id, or the empty string.</summary>
    public static string IDToName(int id)
    {
        var i = IndexOfId(id);
        return i < 0 ? string.Empty : Layers[i].Name;
    }

    public static bool IsValid(int id) => IndexOfId(id) >= 0;

    /// <summary>The draw-order value of a layer id; an unknown id sorts as Default.</summary>
    public static int GetLayerValueFromID(int id)
    {
        var i = IndexOfId(id);
        return i < 0 ? IndexOfId(0) : i;
    }

    public static int GetLayerValueFromName(string name) => GetLayerValueFromID(NameToID(name));

    private static int IndexOfName(string name)
    {
        for (var i = 0; i < Layers.Count; i++)
        {
            if (Layers[i].Name == name)
                return i;
        }
        return -1;
    }

    private static int IndexOfId(int id)
    {
        for (var i = 0; i < Layers.Count; i++)
        {
            if (Layers[i].Id == id)
                return i;
        }
        return -1;
    }
}
