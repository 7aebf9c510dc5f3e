namespace GameEngine;

/// <summary>
/// Loads and unloads the build's scenes (<see cref="ContentPaths.ScenesFolder"/>). A single load replaces
/// every loaded scene (objects kept across scene loads stay); an additive load adds one. A scene's objects
/// are all built and given their values before any of them wakes; a broken scene document leaves the
/// loaded scenes as they were. Async loads read the document in a later frame, hold at progress 0.9 while
/// <see cref="AsyncOperation.allowSceneActivation"/> is false, and activate in the order they were started.
/// </summary>
public static class SceneManager
{
    private static readonly List<AsyncOperation> PendingLoads = new();

    static SceneManager() => Engine.AddResetHandler(() =>
    {
        PendingLoads.Clear();
        sceneLoaded = null;
        sceneUnloaded = null;
    });

    /// <summary>Raised after a loaded scene's objects woke.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Raised after an unloaded scene's objects were destroyed.</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>Loaded scenes (the hidden scene of kept objects is not counted).</summary>
    public static int sceneCount => SceneRegistry.Loaded.Count;

    public static int sceneCountInBuildSettings => SceneList.Names.Count;

    /// <summary>The name of the build's scene at <paramref name="buildIndex"/>, below <see cref="sceneCountInBuildSettings"/>.</summary>
    public static string GetSceneNameByBuildIndex(int buildIndex) => SceneList.NameAt(buildIndex);

    /// <summary>The scene new objects go to.</summary>
    public static Scene GetActiveScene() => SceneRegistry.ActiveScene;

    /// <summary>Makes a loaded scene the active one; false when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || !Contains(scene))
            return false;
        SceneRegistry.ActiveScene = scene;
        return true;
    }

    public static Scene GetSceneAt(int index)
    {
        var loaded = SceneRegistry.Loaded;
        if ((uint)index >= (uint)loaded.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{loaded.Count} scenes are loaded.");
        return loaded[index];
    }

    /// <summary>The first loaded scene with the name, or null.</summary>
    public static Scene? GetSceneByName(string name)
    {
        foreach (var scene in SceneRegistry.Loaded)
        {
            if (scene.Name == name)
                return scene;
        }
        return null;
    }

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var index = IndexOf(name);
        LoadNow(index, mode, SceneList.ReadScene(name));
    }

    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        LoadNow(buildIndex, mode, SceneList.ReadScene(SceneList.NameAt(buildIndex)));

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => StartLoad(IndexOf(name), mode);

    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneList.NameAt(buildIndex);
        return StartLoad(buildIndex, mode);
    }

    /// <summary>Destroys the scene's objects in a later frame and removes it from the loaded scenes.</summary>
    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded || !Contains(scene))
            throw new ArgumentException($"The scene '{scene.Name}' is not loaded.", nameof(scene));
        var operation = new AsyncOperation();
        UnloadLater(operation, scene).Forget();
        return operation;
    }

    public static AsyncOperation UnloadSceneAsync(string name) =>
        UnloadSceneAsync(GetSceneByName(name) ?? throw new ArgumentException($"The scene '{name}' is not loaded.", nameof(name)));

    public static AsyncOperation UnloadSceneAsync(int buildIndex)
    {
        foreach (var scene in SceneRegistry.Loaded)
        {
            if (scene.BuildIndex == buildIndex)
                return UnloadSceneAsync(scene);
        }
        throw new ArgumentException($"No scene of build index {buildIndex} is loaded.", nameof(buildIndex));
    }

    private static int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var index = SceneList.IndexOf(name);
        if (index < 0)
            throw new ArgumentException($"The scene '{name}' is not in the build's scene list (scenes/{SceneList.ListFile}).", nameof(name));
        return index;
    }

    private static bool Contains(Scene scene)
    {
        foreach (var s in SceneRegistry.Loaded)
        {
            if (s == scene)
                return true;
        }
        return false;
    }

    private static void LoadNow(int buildIndex, LoadSceneMode mode, DocumentNode document)
    {
        var name = SceneList.NameAt(buildIndex);
        var previous = SceneRegistry.HasActive ? SceneRegistry.ActiveScene : null;
        var scene = SceneRegistry.Add(new Scene(name, buildIndex, SceneList.RelativePath(name)));
        SceneRegistry.ActiveScene = scene;
        ObjectTreeReader reader;
        try
        {
            reader = DocumentReader.BuildScene(document);
        }
        catch
        {
            SceneRegistry.Remove(scene);
            if (previous is not null)
                SceneRegistry.ActiveScene = previous;
            throw;
        }
        if (mode == LoadSceneMode.Single)
        {
            foreach (var other in SceneRegistry.Loaded.ToArray())
            {
                if (other != scene)
                    UnloadNow(other);
            }
            SceneRegistry.ActiveScene = scene;
        }
        else if (previous is not null)
        {
            SceneRegistry.ActiveScene = previous;
        }
        reader.Activate();
        Guarded.InvokeEach(sceneLoaded, scene, mode);
    }

    private static void UnloadNow(Scene scene)
    {
        foreach (var root in scene.GetRootObjects())
            Objects.DestroyImmediate(root);
        SceneRegistry.Remove(scene);
        Guarded.InvokeEach(sceneUnloaded, scene);
    }

    private static AsyncOperation StartLoad(int buildIndex, LoadSceneMode mode)
    {
        var operation = new AsyncOperation();
        PendingLoads.Add(operation);
        LoadLater(operation, buildIndex, mode).Forget();
        return operation;
    }

    private static async Task LoadLater(AsyncOperation operation, int buildIndex, LoadSceneMode mode)
    {
        try
        {
            await FrameTask.NextFrame();
            var document = SceneList.ReadScene(SceneList.NameAt(buildIndex));
            operation.SetProgress(0.9f);
            if (!CanActivate(operation))
                await FrameTask.WaitUntil(() => CanActivate(operation));
            LoadNow(buildIndex, mode, document);
        }
        finally
        {
            PendingLoads.Remove(operation);
            operation.Complete();
        }
    }

    // Loads activate in the order they were started: a held load holds the ones after it too.
    private static bool CanActivate(AsyncOperation operation) =>
        operation.allowSceneActivation && PendingLoads.Count > 0 && PendingLoads[0] == operation;

    private static async Task UnloadLater(AsyncOperation operation, Scene scene)
    {
        try
        {
            await FrameTask.NextFrame();
            if (scene.IsLoaded)
                UnloadNow(scene);
        }
        finally
        {
            operation.Complete();
        }
    }
}
