/// <summary>The UI scenes by the name of their scene object, the current one and the name of the one before it.</summary>
public static class UISceneManager
{
    private static readonly Dictionary<string, UIScene> _Scenes = new(StringComparer.Ordinal);
    private static string _LastSceneName = string.Empty;
    private static UIScene? _Current;

    static UISceneManager() => Engine.AddResetHandler(() =>
    {
        _Scenes.Clear();
        _LastSceneName = string.Empty;
        _Current = null;
    });

    /// <summary>The name of the scene that was current before the last <see cref="SetActiveScene"/>.</summary>
    public static string LastSceneName => _LastSceneName;

    /// <summary>
    /// The current scene. While there is no live one, every loaded UI scene is registered and the last one
    /// found active in the hierarchy becomes current.
    /// </summary>
    public static UIScene? Current
    {
        get
        {
            if (!_Current.IsAlive())
            {
                foreach (var scene in Objects.FindObjectsByType<UIScene>(includeInactive: true))
                {
                    RegisterScene(scene);
                    if (scene.SceneObject.ActiveInHierarchy)
                        SetActiveScene(scene.SceneObject.Name);
                }
            }
            return _Current.IsAlive() ? _Current : null;
        }
    }

    /// <summary>The registered scenes that still exist.</summary>
    public static UIScene[] Scenes
    {
        get
        {
            var scenes = new List<UIScene>(_Scenes.Count);
            foreach (var scene in _Scenes.Values)
            {
                if (scene.IsAlive())
                    scenes.Add(scene);
            }
            return scenes.ToArray();
        }
    }

    public static void RegisterScene(UIScene scene)
    {
        var name = scene.SceneObject.Name;
        QVDebug.Log("RegisterScene: " + name);
        _Scenes[name] = scene;
    }

    public static void UnregisterScene(UIScene scene)
    {
        var name = scene.SceneObject.Name;
        QVDebug.Log("UnRegisterScene: " + name);
        // A scene registered later under the same name stays.
        if (_Scenes.TryGetValue(name, out var registered) && ReferenceEquals(registered, scene))
            _Scenes.Remove(name);
    }

    public static void SetActiveScene(string sceneName)
    {
        if (!_Scenes.TryGetValue(sceneName, out var scene))
            throw new InvalidOperationException("Unexist scene:" + sceneName + ",scenecount = " + _Scenes.Count);
        if (_Current is not null)
            _LastSceneName = _Current.IsAlive() ? _Current.SceneObject.Name : _LastSceneName;
        _Current = scene;
    }

    /// <summary>The registered scene of that name; an unknown name raises <see cref="KeyNotFoundException"/>.</summary>
    public static UIScene GetScene(string sceneName) => _Scenes[sceneName];

    /// <summary>Removes the assembly's name, without eviction notice, from the cache of every live scene (but the current one when asked).</summary>
    public static void RemoveSceneAssembly(UIAssembly assembly, bool ignoreCurrent)
    {
        if (_Scenes.Count == 0)
            return;
        var name = assembly.uiName;
        foreach (var scene in Scenes)
        {
            if (ignoreCurrent && scene == _Current)
                continue;
            scene.RemoveUIAssembly(name, false);
        }
    }

    /// <summary>Hides the page in the current scene, else in the first registered scene that has it.</summary>
    public static bool HidePage(string pageUrl, bool popStatck)
    {
        var current = Current;
        if (current is not null && current.HidePage(pageUrl, popStatck))
            return true;
        foreach (var scene in Scenes)
        {
            if (scene.HidePage(pageUrl, popStatck))
                return true;
        }
        return false;
    }
}
