namespace QV.AccountSystem;

/// <summary>The pay check's answer: the band it used, the verdict and the month's total before this payment (1/100 yuan).</summary>
public sealed class PayLimitResult
{
    public UserType userType;
    public PayLimitType type;
    public int totalPaidMonth;
}
