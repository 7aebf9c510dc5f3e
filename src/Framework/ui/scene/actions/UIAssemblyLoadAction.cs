/// <summary>
/// Loads a page assembly into the cache without waiting; once it has loaded, plays the completion
/// action with the same target and parameter. A failed load skips the completion action.
/// </summary>
public sealed class UIAssemblyLoadAction : BaseAction
{
    public ObjectLightRef uiassembly = new();

    public BaseAction? onCompleteAction;

    public override void Play(SceneObject target, string param) => LoadAsync(target, param).Forget();

    private async Task LoadAsync(SceneObject target, string param)
    {
        var assembly = await UIAssemblyCache.LoadAsync(uiassembly.assetPath, null);
        if (assembly is not null && onCompleteAction.IsAlive())
            onCompleteAction!.Play(target, param);
    }
}
