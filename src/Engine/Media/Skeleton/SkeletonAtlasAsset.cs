namespace GameEngine;

/// <summary>
/// A data asset: one atlas texture and its named pixel regions. The region table and the drawing material are
/// built on first use and dropped by <see cref="ResetLoadedData"/>.
/// </summary>
public sealed class SkeletonAtlasAsset : DataAsset, ISerializationCallbacks
{
    public Texture2D? texture;
    public List<AtlasRegionEntry> regions = new();

    /// <summary>The shader of the material the atlas draws with.</summary>
    public string shaderName = Shader.SpritesDefault;

    private Dictionary<string, SkeletonAtlasRegion>? _regionTable;
    private Material? _material;

    /// <summary>The region of that name, or null; builds the region table on first use.</summary>
    /// <exception cref="InvalidDataException">The atlas has no texture or a region lies outside it.</exception>
    public SkeletonAtlasRegion? FindRegion(string regionName) => GetRegions().GetValueOrDefault(regionName);

    /// <summary>Every region by name; built on first use.</summary>
    /// <exception cref="InvalidDataException">The atlas has no texture or a region lies outside it.</exception>
    public IReadOnlyDictionary<string, SkeletonAtlasRegion> GetRegions()
    {
        if (_regionTable is not null)
            return _regionTable;
        var atlasName = Describe();
        if (texture is null || texture.IsDestroyed)
            throw new InvalidDataException($"Atlas {atlasName}: it has no texture.");
        var table = new Dictionary<string, SkeletonAtlasRegion>(regions.Count, StringComparer.Ordinal);
        for (var i = 0; i < regions.Count; i++)
        {
            var r = regions[i];
            // Summed as long: huge coordinates would wrap an int sum and pass as inside.
            if (r.x < 0 || r.y < 0 || r.width <= 0 || r.height <= 0 || (long)r.x + r.width > texture.Width || (long)r.y + r.height > texture.Height)
                throw new InvalidDataException($"Atlas {atlasName}: region {i} '{r.name}' ({r.x}, {r.y}) {r.width} × {r.height} lies outside the {texture.Width} × {texture.Height} texture.");
            if (!table.TryAdd(r.name, new SkeletonAtlasRegion(r.name, texture, r.x, r.y, r.width, r.height)))
                throw new InvalidDataException($"Atlas {atlasName}: region {i} repeats the name '{r.name}'.");
        }
        _regionTable = table;
        return table;
    }

    /// <summary>The material drawing this atlas's texture with <see cref="shaderName"/>; made on first use.</summary>
    public Material GetMaterial()
    {
        if (_material is { IsDestroyed: false })
            return _material;
        var shader = Shader.Find(shaderName) ?? throw new InvalidOperationException($"Atlas {Describe()}: there is no shader '{shaderName}'.");
        _material = new Material(shader) { mainTexture = texture };
        return _material;
    }

    /// <summary>Drops the region table and the material, so the next use builds them again.</summary>
    public void ResetLoadedData()
    {
        // Renderers still drawing with the old material keep it until they initialise again.
        _regionTable = null;
        _material = null;
    }

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in regions)
        {
            if (!seen.Add(r.name))
                throw new InvalidDataException($"The region name '{r.name}' is used twice.");
        }
    }

    private string Describe() => AssetPath.Length > 0 ? $"'{AssetPath}'" : $"'{Name}'";

    protected override void OnDestroyed() => ResetLoadedData();
}
