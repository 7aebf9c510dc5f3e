namespace GameEngine;

/// <summary>
/// Resolves document asset paths "Resources/&lt;path&gt;.&lt;ext&gt;" to the built-in resources: the file of that exact
/// name first (so "frame.sprite" is the descriptor, not "frame.png"), else any file of that name without extension.
/// </summary>
internal sealed class BuiltinResources : IAssetResolver
{
    public const string Prefix = "Resources/";

    public static readonly BuiltinResources Instance = new();

    public Asset? Resolve(string path, Type type)
    {
        if (!path.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        var relative = path[Prefix.Length..];
        var dot = relative.LastIndexOf('.');
        if (dot <= relative.LastIndexOf('/'))
            return Resources.Load(relative, type);
        return Resources.Load(relative, type) ?? Resources.Load(relative[..dot], type);
    }
}
