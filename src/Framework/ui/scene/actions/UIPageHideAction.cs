/// <summary>Hides the page named by the parameter on the current UI scene.</summary>
public sealed class UIPageHideAction : BaseAction
{
    public bool popStack = true;

    public override void Play(SceneObject target, string param) => PageActions.CurrentScene(this)?.HidePage(param, popStack);
}
