namespace Framework.Tests.support;

/// <summary>Tells when its object is deactivated.</summary>
public sealed class ActiveWatch : Behaviour
{
    public Action? Changed;

    protected override void OnDisable() => Changed?.Invoke();
}
