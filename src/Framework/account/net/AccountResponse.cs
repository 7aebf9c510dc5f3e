/*
 * Login answers decode into this; a failure made on the client carries a blank account rather than
 * null.
 */
namespace QV.AccountSystem;

/// <summary>Answer of "qvaccount".</summary>
public sealed class AccountResponse : CommonResponse
{
    public QVAccountDAO result = new();
}
