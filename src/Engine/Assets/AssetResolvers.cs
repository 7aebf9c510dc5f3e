namespace GameEngine;

/// <summary>
/// The chain that resolves the asset paths of documents: each resolver in turn until one answers.
/// The built-in resources ("Resources/…" paths) are always first; packs add theirs when loaded.
/// </summary>
public static class AssetResolvers
{
    private static readonly List<IAssetResolver> Chain = new();

    static AssetResolvers() => Engine.AddResetHandler(Chain.Clear);

    public static void Add(IAssetResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        if (!Chain.Contains(resolver))
            Chain.Add(resolver);
    }

    public static bool Remove(IAssetResolver resolver) => Chain.Remove(resolver);

    /// <summary>The asset at the path, of the given type (or a subclass); null when no resolver has it.</summary>
    public static Asset? Resolve(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        var asset = BuiltinResources.Instance.Resolve(path, type);
        for (var i = 0; asset is null && i < Chain.Count; i++)
            asset = Chain[i].Resolve(path, type);
        return asset;
    }
}
