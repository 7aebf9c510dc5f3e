/// <summary>Goes back to the previous scene of the jump stack.</summary>
public sealed class SceneBackAction : BaseAction
{
    public override void Play(SceneObject target, string param) => SceneJumpManager.Back();
}
