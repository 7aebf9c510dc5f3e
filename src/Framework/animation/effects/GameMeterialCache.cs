using System.Globalization;

/// <summary>
/// Process-wide shared materials by key, so graphics with the same base material and effect switches draw
/// with one material. Entries are only added or replaced; the cache never destroys a material.
/// </summary>
public sealed class GameMeterialCache : Behaviour
{
    private static readonly SceneSingleton<GameMeterialCache> Singleton = new("GameMeterialCache", SceneSingletonOptions.KeepAcrossSceneLoads);

    private readonly Dictionary<string, Material> _cachedMaterials = new(StringComparer.Ordinal);

    /// <summary>The cache; made on a kept "GameMeterialCache" object when none exists.</summary>
    public static GameMeterialCache INSTANCE => Singleton.Instance;

    /// <summary>The cached material, or null; never makes the cache.</summary>
    public static Material? GetMaterial(string key) =>
        Singleton.Current?._cachedMaterials.GetValueOrDefault(key);

    public static bool HasMaterial(string key) => Singleton.Current?._cachedMaterials.ContainsKey(key) ?? false;

    public static void AddMaterial(Material? material, string key)
    {
        if (material is null)
            return;
        INSTANCE._cachedMaterials[key] = material;
    }

    /// <summary>Enables the keywords on the material in order and stores it under <see cref="BuildKey"/>.</summary>
    public static void AddMaterial(Material? material, string shaderName, IReadOnlyList<string> keywords, int instanceID)
    {
        if (material is null)
            return;
        var cache = INSTANCE;
        for (var i = 0; i < keywords.Count; i++)
            material.EnableKeyword(keywords[i]);
        cache._cachedMaterials[BuildKey(shaderName, keywords, instanceID)] = material;
    }

    /// <summary>The shader name, "_" and each keyword, then "_" and the instance id unless it is 0.</summary>
    public static string BuildKey(string shaderName, IReadOnlyList<string> keywords, int instanceID)
    {
        var length = shaderName.Length;
        for (var i = 0; i < keywords.Count; i++)
            length += 1 + keywords[i].Length;
        var builder = new System.Text.StringBuilder(shaderName, length + 12);
        for (var i = 0; i < keywords.Count; i++)
            builder.Append('_').Append(keywords[i]);
        if (instanceID != 0)
            builder.Append('_').Append(instanceID.ToString(CultureInfo.InvariantCulture));
        return builder.ToString();
    }

    protected override void Awake() => Singleton.Adopt(this);

    protected override void OnDestroy()
    {
        _cachedMaterials.Clear();
        Singleton.Release(this);
    }
}
