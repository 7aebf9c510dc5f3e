namespace QV.AccountSystem;

/// <summary>Per-platform flags of the remote configuration.</summary>
public sealed class PlatformConfig
{
    public bool autoAgreeTerms;
}
