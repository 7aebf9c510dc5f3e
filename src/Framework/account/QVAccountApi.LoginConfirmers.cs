namespace QV.AccountSystem;

/// <summary>The login side's confirmer chain: an ordered vote of the registered confirmers on an account switch.</summary>
public static partial class QVAccountApi
{
    private static readonly List<AccountLoginConfirmer> _accountLoginConfirmers = new();

    public static void RegisterLoginConfirmer(AccountLoginConfirmer confirmer)
    {
        ArgumentNullException.ThrowIfNull(confirmer);
        _accountLoginConfirmers.Add(confirmer);
    }

    public static void UnregisterLoginConfirmer(AccountLoginConfirmer confirmer) => _accountLoginConfirmers.Remove(confirmer);

    /// <summary>Asks the confirmers in turn; <paramref name="confirmAction"/> gets Pass when every one passed (at once when there are none).</summary>
    public static void TestAccountLoginConfirm(string preAccountId, string targetAccountId, ConfirmLoginAction? confirmAction) =>
        new AccountLoginConfirmContext(preAccountId, targetAccountId, _accountLoginConfirmers, confirmAction).Step();
}
