public sealed partial class GameResLoader
{
    public Asset? LoadRes(string fullPath, Type type) => LoadRes(fullPath, type, GameResLoadMode.None);

    /// <summary>
    /// Loads the asset at the path (relative paths are taken from <see cref="defaultResFolder"/>) from whichever
    /// cached pack holds it, at once. Logs a warning and gives null when no pack holds the path or the pack
    /// has no asset of that type there. The load mode is not used.
    /// </summary>
    public Asset? LoadRes(string fullPath, Type type, GameResLoadMode resLoadMode)
    {
        ArgumentNullException.ThrowIfNull(fullPath);
        ArgumentNullException.ThrowIfNull(type);
        var path = ToAssetPath(fullPath);
        var pack = resCache.GetAssetBundleByAssetPath(path);
        if (pack is null)
        {
            QVDebug.LogWarning("Load Res Failed [" + path + "]");
            return null;
        }
        var asset = pack.LoadAsset(path, type);
        if (asset is null)
            QVDebug.LogWarning("Load Res Failed [" + path + "] Type[" + type.Name + "]");
        return asset;
    }

    public T? LoadRes<T>(string fullPath) where T : Asset => LoadRes(fullPath, typeof(T), GameResLoadMode.None) as T;

    public T? LoadRes<T>(string fullPath, GameResLoadMode resLoadMode) where T : Asset => LoadRes(fullPath, typeof(T), resLoadMode) as T;

    /// <summary>
    /// The folder rule: a path that contains neither <see cref="defaultResFolder"/> nor "Assets/" is taken
    /// relative to <see cref="defaultResFolder"/>. Joined paths are interned, so repeated loads do not allocate.
    /// </summary>
    internal string ToAssetPath(string path)
    {
        if (path.Contains(defaultResFolder, StringComparison.Ordinal) || path.Contains("Assets/", StringComparison.Ordinal))
            return path;
        return StringFormatter.FormatInterned("{0}/{1}", defaultResFolder, path);
    }
}
