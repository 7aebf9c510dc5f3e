namespace GameEngine;

/// <summary>
/// Checks pack names and asset paths that come from outside (manifests, tables, servers) before they reach
/// a file system call: a pack name is one plain file name, an asset path a relative '/'-separated path.
/// </summary>
public static class PackPaths
{
    /// <summary>Throws <see cref="ArgumentException"/> unless the name is a plain file name without separators or "..".</summary>
    public static void ValidatePackName(string? name, string parameterName = "name")
    {
        if (!IsValidPackName(name))
            throw new ArgumentException($"'{name}' is not a valid pack name: it must be a plain file name (no separators, no \"..\", not rooted).", parameterName);
    }

    public static bool IsValidPackName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".." && !name.Contains("..", StringComparison.Ordinal) &&
        name.IndexOfAny(['/', '\\', ':']) < 0 && !HasControlOrInvalidChars(name) && name.Trim() == name;

    /// <summary>Throws <see cref="ArgumentException"/> unless the path is relative, '/'-separated and free of "." and ".." segments.</summary>
    public static void ValidateAssetPath(string? path, string parameterName = "path")
    {
        if (!IsValidAssetPath(path))
            throw new ArgumentException($"'{path}' is not a valid asset path: it must be relative, '/'-separated, without \".\" or \"..\" segments.", parameterName);
    }

    public static bool IsValidAssetPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.Contains(':') || path[0] == '/' || HasControlOrInvalidChars(path))
            return false;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
                return false;
        }
        return true;
    }

    /// <summary>Joins a validated pack name onto a folder and checks that the result stays inside it.</summary>
    public static string ResolveInside(string folder, string fileName)
    {
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, fileName));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ArgumentException($"'{fileName}' resolves outside the folder '{root}'.", nameof(fileName));
        return full;
    }

    private static bool HasControlOrInvalidChars(string text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c) || c is '*' or '?' or '"' or '<' or '>' or '|')
                return true;
        }
        return false;
    }
}
