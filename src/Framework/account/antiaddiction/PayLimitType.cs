namespace QV.AccountSystem;

/// <summary>Why a payment may not go ahead; <see cref="None"/> when it may.</summary>
public enum PayLimitType
{
    None = 0,
    NotRealName = 1,
    Child = 2,
    ExceedPerTransaction = 3,
    ExceedPerMonth = 4,
}
