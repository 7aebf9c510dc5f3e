namespace QV.AccountSystem;

/// <summary>The server's counters kept with an account (as in <see cref="UserDAO"/>); amounts in 1/100 yuan.</summary>
public sealed class UserExtraData
{
    public string birth = "";
    public int guestOnlineSeconds;
    public int guestOnlineSecondsExpiredTime;
    public int onlineSeconds;
    public int totalPaidMonth;
    public int onlineSecondsExpiredTime;
    public int totalPaidMonthExpiredTime;
    public string pi = "";
}
