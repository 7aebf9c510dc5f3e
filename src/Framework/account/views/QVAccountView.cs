namespace QV.AccountSystem;

/// <summary>The account chooser, "AccountView" on the account canvas: history accounts, login buttons and the agreement.</summary>
public sealed class QVAccountView : View
{
    /// <summary>Prepares the chooser each time the login flow opens it.</summary>
    public void InitializeOnOpen()
    {
    }
}
