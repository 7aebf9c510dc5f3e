/// <summary>A member of a scene's connection group: switched off while a kept scene is behind another and on again when it returns.</summary>
public sealed class SceneConnectionObject : Behaviour
{
    public string sceneName = string.Empty;
    public UIScene? uiScene;
    [Serialized] private UIEvent? _uiEvent = null;

    /// <summary>Switches the object, with the hub's OnInActive before a deactivation and OnActive after an activation.</summary>
    public void SetConnectActive(bool active)
    {
        if (!active && _uiEvent.IsAlive())
            _uiEvent!.FireUIEvent(UIEventType.OnInActive);
        SceneObject.SetActive(active);
        if (active && _uiEvent.IsAlive())
            _uiEvent!.FireUIEvent(UIEventType.OnActive);
    }

    protected override void Awake() => SceneConnection.INSTANCE.RegisterConnection(sceneName, this, uiScene);

    protected override void OnDestroy() => SceneConnection.INSTANCE.UnRegisterConnection(sceneName, this);
}
