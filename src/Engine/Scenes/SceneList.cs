/*
 * Ties each scene name to a build index, its position in the list, and to a document on disk. The
 * first use of Names parses and validates the list; IndexOf and NameAt then share the cached array
 * until an engine reset drops it. ReadScene builds its path straight from the name without
 * consulting the list, so SceneManager looks the name up first.
 */
namespace GameEngine;

/// <summary>
/// The build's ordered scene list, read once from "scenes/scenes.json" under the content root:
/// <c>{ "scenes": [ "Boot", "Main" ] }</c>; scene "X" is the document "scenes/X.scene.json".
/// </summary>
internal static class SceneList
{
    public const string ListFile = "scenes.json";
    public const string SceneExtension = ".scene.json";

    private static string[]? _names;

    static SceneList() => Engine.AddResetHandler(() => _names = null);

    /// <summary>
    /// If Read throws, nothing is cached and the next access reads the file again.
    /// </summary>
    public static IReadOnlyList<string> Names => _names ??= Read();

    /// <summary>
    /// The cast relies on Read returning a real array. The match is case-sensitive, and -1 means
    /// not listed.
    /// </summary>
    public static int IndexOf(string name) => Array.IndexOf((string[])Names, name);

    public static string NameAt(int buildIndex)
    {
        var names = Names;
        // As uint, -1 becomes 4294967295, so one comparison rejects negative indexes too.
        if ((uint)buildIndex >= (uint)names.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build's scene list has {names.Count} scenes.");
        return names[buildIndex];
    }

    /// <summary>The scene's path relative to the content root, as <see cref="Scene.Path"/> shows it.</summary>
    public static string RelativePath(string name) => "scenes/" + name + SceneExtension;

    public static DocumentNode ReadScene(string name)
    {
        var file = Path.Combine(ContentPaths.ScenesFolder, name + SceneExtension);
        if (!File.Exists(file))
            throw new FileNotFoundException($"The scene '{name}' is in the build's scene list but its file {RelativePath(name)} is missing.", file);
        return DocumentParser.Parse(File.ReadAllBytes(file), RelativePath(name));
    }

    private static string[] Read()
    {
        var file = Path.Combine(ContentPaths.ScenesFolder, ListFile);
        if (!File.Exists(file))
            throw new FileNotFoundException($"The build's scene list scenes/{ListFile} is missing under {ContentPaths.Root}.", file);
        var root = DocumentParser.Parse(File.ReadAllBytes(file), "scenes/" + ListFile);
        root.Expect(DocumentNodeKind.Object, "The scene list");
        root.RejectUnknownKeys("The scene list", "scenes");
        var items = (root["scenes"] ?? throw root.Error("The scene list needs \"scenes\".")).Expect(DocumentNodeKind.Array, "\"scenes\"").Items;
        var names = new string[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var name = items[i].ExpectString("A scene name");
            if (!IsPlainName(name))
                throw items[i].Error($"'{name}' is not a scene name (letters, digits, '_', '-', ' ' and '.', not starting with '.').");
            // Searches only the i slots already filled: for Boot, Main, Boot, i = 2 finds index 0
            // and throws. A repeated name would leave its second index unreachable through
            // IndexOf.
            if (Array.IndexOf(names, name, 0, i) >= 0)
                throw items[i].Error($"The scene '{name}' is listed twice.");
            names[i] = name;
        }
        return names;
    }

    // Names become file names: nothing that could reach outside the scenes folder.
    private static bool IsPlainName(string name)
    {
        if (name.Length == 0 || name[0] == '.')
            return false;
        foreach (var c in name)
        {
            // Letters and digits of any script pass. "Level 1.5" is accepted, "a/b" fails at the
            // slash.
            if (!char.IsLetterOrDigit(c) && c is not ('_' or '-' or ' ' or '.'))
                return false;
        }
        return true;
    }
}
