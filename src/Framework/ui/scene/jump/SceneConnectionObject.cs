/// <summary>A member of a scene's connection group: switched off while a kept scene is behind another and on again when it returns.</summary>
public sealed class SceneConnectionObject : Behaviour
{
    public string sceneName = string.Empty;
    public UIScene? uiScene;

    public void SetConnectActive(bool active) => SceneObject.SetActive(active);

    protected override void Awake() => SceneConnection.INSTANCE.RegisterConnection(sceneName, this, uiScene);

    protected override void OnDestroy() => SceneConnection.INSTANCE.UnRegisterConnection(sceneName, this);
}
