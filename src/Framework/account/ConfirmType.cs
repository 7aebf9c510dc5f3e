namespace QV.AccountSystem;

/// <summary>A login confirmer's vote on switching accounts.</summary>
public enum ConfirmType
{
    Success = 0,
    Cancel = 1,
    Pass = 2,
}
