/// <summary>Shows the page named by the parameter on the current UI scene.</summary>
public sealed class UIPageShowAction : BaseAction
{
    public UIPageShowType showType = UIPageShowType.Single;

    public override void Play(SceneObject target, string param) => PageActions.CurrentScene(this)?.ShowPage(param, showType, -1);
}
