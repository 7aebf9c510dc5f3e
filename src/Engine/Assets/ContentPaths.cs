namespace GameEngine;

/// <summary>
/// Where the game's authored content lives: the scene list and scenes under "scenes/", built-in resources
/// under "Resources/". It follows the application's package folder unless the host or client sets
/// <see cref="Root"/>; tests point it at fixture folders.
/// </summary>
public static class ContentPaths
{
    private static string? _root;

    static ContentPaths() => Engine.AddResetHandler(() => _root = null);

    /// <summary>The content folder; by default the application's package folder ("content" beside the executable).</summary>
    public static string Root
    {
        get => _root ?? (Application.IsConfigured ? Application.packagePath : Path.Combine(AppContext.BaseDirectory, "content"));
        set => _root = Path.GetFullPath(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static string ScenesFolder => Path.Combine(Root, "scenes");

    public static string ResourcesFolder => Path.Combine(Root, "Resources");

    /// <summary>
    /// Joins a caller's relative path ("/" separated) to a folder, refusing anything that could leave it:
    /// empty paths, rooted paths, drive or stream colons, back-slashes, and "." or ".." segments.
    /// </summary>
    internal static string Combine(string folder, string relative, string paramName)
    {
        ArgumentNullException.ThrowIfNull(relative, paramName);
        if (relative.Length == 0)
            throw new ArgumentException("The path is empty.", paramName);
        if (Path.IsPathRooted(relative) || relative.Contains('\\') || relative.Contains(':') || relative.Contains('\0'))
            throw new ArgumentException($"The path '{relative}' must be relative, with '/' separators.", paramName);
        foreach (var segment in relative.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
                throw new ArgumentException($"The path '{relative}' has an empty, '.' or '..' segment.", paramName);
        }
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"The path '{relative}' leaves its folder.", paramName);
        return full;
    }
}
