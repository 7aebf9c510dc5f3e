namespace QV.AccountSystem;

/// <summary>Receives the outcome of the confirmers' vote on an account switch.</summary>
public delegate void ConfirmLoginAction(ConfirmType confirmType);
