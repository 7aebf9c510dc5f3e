namespace QV.AccountSystem;

/// <summary>The user agreement and privacy policy view, "PolicyView" (landscape) or "PolicyView_Vertial" (portrait).</summary>
public sealed class QVPolicyView : View
{
    /// <summary>Runs when the player accepts; null when nothing waits for the answer.</summary>
    public Action? yesCallback { get; private set; }

    public void InitializeOnOpen(Action? callback) => yesCallback = callback;
}
