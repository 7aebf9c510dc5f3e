/// <summary>Retired: assemblies are shown through their pages now; playing it only logs an error.</summary>
public sealed class UIAssemblyShowAction : BaseAction
{
    public override void Play(SceneObject target, string param) => QVDebug.LogError("not support anymore");
}
