/// <summary>Jumps to the scene named by the parameter.</summary>
public sealed class SceneJumpAction : BaseAction
{
    public override void Play(SceneObject target, string param) => SceneJumpManager.JumpTo(param);
}
