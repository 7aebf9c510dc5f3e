/// <summary>Goes back one page on the level given by the parameter (empty or not a number: level 0).</summary>
public sealed class UIPageBackAction : BaseAction
{
    public override void Play(SceneObject target, string param)
    {
        var level = string.IsNullOrEmpty(param) ? 0 : param.ToInt();
        PageActions.CurrentScene(this)?.BackPage(level).Forget();
    }
}
