namespace QV.AccountSystem;

/// <summary>Votes on an account switch; answers now or later through the context.</summary>
public delegate void AccountLoginConfirmer(AccountLoginConfirmContext context);
