/// <summary>The object groups of scenes kept across jumps, by scene name, with each scene's UI scene.</summary>
public sealed class SceneConnection
{
    private static SceneConnection? _instance;

    private Action<string, UIScene?, bool>? _onSceneConnectActive;
    private readonly Dictionary<string, List<SceneConnectionObject>> _sceneConnections = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UIScene> _sceneUIList = new(StringComparer.Ordinal);

    static SceneConnection() => Engine.AddResetHandler(() => _instance = null);

    public static SceneConnection INSTANCE => _instance ??= new SceneConnection();

    /// <summary>Told (scene name, its UI scene or null, active) whenever a group is switched.</summary>
    public Action<string, UIScene?, bool>? onSceneConnectActive
    {
        get => _onSceneConnectActive;
        set => _onSceneConnectActive = value;
    }

    /// <summary>Adds the object's connection member (added to the object when missing) to the scene's group.</summary>
    public void RegisterConnection(string sceneName, SceneObject? objConnect, UIScene? uiScene)
    {
        if (string.IsNullOrEmpty(sceneName) || !objConnect.IsAlive())
            return;
        var member = objConnect!.GetComponent<SceneConnectionObject>() ?? objConnect.AddComponent<SceneConnectionObject>();
        RegisterConnection(sceneName, member, uiScene);
    }

    public void RegisterConnection(string sceneName, SceneConnectionObject? objConnect, UIScene? uiScene)
    {
        if (string.IsNullOrEmpty(sceneName) || objConnect is null)
            return;
        if (!_sceneConnections.TryGetValue(sceneName, out var members))
            _sceneConnections[sceneName] = members = new List<SceneConnectionObject>();
        members.Add(objConnect);
        if (uiScene.IsAlive())
            _sceneUIList[sceneName] = uiScene!;
    }

    public void UnRegisterConnection(string sceneName, SceneObject? objConnect)
    {
        if (objConnect.IsAlive() && objConnect!.GetComponent<SceneConnectionObject>() is { } member)
            UnRegisterConnection(sceneName, member);
    }

    public void UnRegisterConnection(string sceneName, SceneConnectionObject? objConnect)
    {
        if (string.IsNullOrEmpty(sceneName) || objConnect is null || !_sceneConnections.TryGetValue(sceneName, out var members))
            return;
        members.RemoveAll(m => ReferenceEquals(m, objConnect));
        _sceneUIList.Remove(sceneName);
    }

    /// <summary>
    /// Switches the scene's group: its UI scene (with the begin and end events of the top level-0 page around
    /// the switch, its show state unchanged), every member in order, then the hook.
    /// </summary>
    public void SetSceneConnectionsActive(string sceneName, bool active)
    {
        if (!_sceneConnections.TryGetValue(sceneName, out var members))
            return;
        _sceneUIList.TryGetValue(sceneName, out var uiScene);
        if (!uiScene.IsAlive())
            uiScene = null;
        var page = uiScene?.GetCurPage(0);
        if (uiScene is not null)
        {
            page?.FireUIEvent(active ? UIAssembly.UIEventType.OnShowBegin : UIAssembly.UIEventType.OnHideBegin);
            uiScene.SceneObject.SetActive(active);
        }
        foreach (var member in members.ToArray())
        {
            if (member.IsAlive())
                member.SetConnectActive(active);
        }
        _onSceneConnectActive?.Invoke(sceneName, uiScene, active);
        if (page.IsAlive())
            page!.FireUIEvent(active ? UIAssembly.UIEventType.OnShowEnd : UIAssembly.UIEventType.OnHideEnd);
    }

    public void Clear()
    {
        _sceneConnections.Clear();
        _sceneUIList.Clear();
        _onSceneConnectActive = null;
    }
}
