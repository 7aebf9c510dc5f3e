namespace QV.AccountSystem;

/// <summary>The real-name registration form, "AntiRegisterView".</summary>
public sealed class QVAntiRegisterView : View
{
    /// <summary>Refreshes the form each time it is opened.</summary>
    public void InitializeOnOpen()
    {
    }
}
