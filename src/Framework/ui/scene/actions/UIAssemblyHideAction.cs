/// <summary>Retired: assemblies are hidden through their pages now; playing it only logs an error.</summary>
public sealed class UIAssemblyHideAction : BaseAction
{
    public override void Play(SceneObject target, string param) => QVDebug.LogError("not support anymore");
}
