using System.Text.Json;

namespace GameEngine;

/// <summary>
/// The build's layer settings document ("layerSettings.json" among the built-in resources):
/// <c>{ "sortingLayers": [names in draw order], "layers": [the 32 render-layer names by number, "" for unused] }</c>.
/// Applying it sets <see cref="SortingLayer"/>'s list and the render-layer names.
/// </summary>
public static class LayerSettings
{
    public const string FileName = "layerSettings.json";
    public const int LayerCount = 32;

    private static readonly string[] LayerNames = new string[LayerCount];

    static LayerSettings()
    {
        Engine.AddResetHandler(ClearLayerNames);
        ClearLayerNames();
    }

    /// <summary>Reads the document from the built-in resources folder; false when there is none.</summary>
    public static bool LoadFromResources()
    {
        var path = Path.Combine(ContentPaths.ResourcesFolder, FileName);
        if (!File.Exists(path))
            return false;
        Apply(File.ReadAllText(path));
        return true;
    }

    /// <summary>
    /// Applies a settings document, read and checked whole before anything changes; a malformed one changes
    /// nothing and throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static void Apply(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        List<string> sorting;
        string[] layers;
        try
        {
            using var doc = JsonDocument.Parse(json);
            sorting = ReadNames(doc.RootElement, "sortingLayers");
            if (sorting.Contains(""))
                throw new InvalidDataException("\"sortingLayers\" holds an empty name.");
            var names = ReadNames(doc.RootElement, "layers");
            if (names.Count > LayerCount)
                throw new InvalidDataException($"\"layers\" holds {names.Count} names; there are {LayerCount} render layers.");
            layers = new string[LayerCount];
            for (var i = 0; i < LayerCount; i++)
                layers[i] = i < names.Count ? names[i] : "";
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The layer settings are not valid JSON: " + e.Message, e);
        }
        SortingLayer.SetLayers(sorting);
        layers.CopyTo(LayerNames, 0);
    }

    /// <summary>The name of render layer <paramref name="layer"/>, or "" when unused or out of range.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? LayerNames[layer] : "";

    /// <summary>The number of the named render layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        return Array.IndexOf(LayerNames, name);
    }

    private static List<string> ReadNames(JsonElement root, string property)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(property, out var array) || array.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"The layer settings need an array \"{property}\".");
        var names = new List<string>(array.GetArrayLength());
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
                throw new InvalidDataException($"\"{property}\" holds a {item.ValueKind} where a name belongs.");
            names.Add(item.GetString()!);
        }
        return names;
    }

    private static void ClearLayerNames()
    {
        Array.Fill(LayerNames, "");
        LayerNames[0] = "Default";
    }
}
