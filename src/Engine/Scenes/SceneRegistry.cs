namespace GameEngine;

/// <summary>
/// The scenes that exist now: the loaded ones in load order, the active one (where new objects go) and
/// the hidden scene that holds objects kept across scene loads.
/// </summary>
internal static class SceneRegistry
{
    public const string KeptSceneName = "KeepAcrossSceneLoads";

    private static readonly List<Scene> LoadedScenes = new();
    private static Scene? _active;
    private static Scene? _kept;

    static SceneRegistry() => Engine.AddResetHandler(Clear);

    public static IReadOnlyList<Scene> Loaded => LoadedScenes;

    public static Scene ActiveScene
    {
        get
        {
            if (_active is null || !_active.IsLoaded)
                _active = LoadedScenes.Count > 0 ? LoadedScenes[0] : Add(new Scene("Untitled", -1));
            return _active;
        }
        set => _active = value;
    }

    public static Scene Kept => _kept ??= new Scene(KeptSceneName, -1);

    public static bool HasActive => _active is not null && _active.IsLoaded;

    public static Scene Add(Scene scene)
    {
        LoadedScenes.Add(scene);
        return scene;
    }

    public static void Remove(Scene scene)
    {
        scene.IsLoaded = false;
        LoadedScenes.Remove(scene);
        if (_active == scene)
            _active = LoadedScenes.Count > 0 ? LoadedScenes[0] : null;
    }

    /// <summary>Every scene that holds objects, the kept scene included.</summary>
    public static void ForEachScene(Action<Scene> action)
    {
        foreach (var scene in LoadedScenes.ToArray())
            action(scene);
        if (_kept is not null)
            action(_kept);
    }

    private static void Clear()
    {
        LoadedScenes.Clear();
        _active = null;
        _kept = null;
    }
}
