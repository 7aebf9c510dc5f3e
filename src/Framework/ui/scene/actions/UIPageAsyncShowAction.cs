/// <summary>Shows the page named by the parameter on the current UI scene, as <see cref="UIPageShowAction"/> does.</summary>
public sealed class UIPageAsyncShowAction : BaseAction
{
    public UIPageShowType showType = UIPageShowType.Single;

    public override void Play(SceneObject target, string param) => PageActions.CurrentScene(this)?.ShowPage(param, showType, -1);
}
