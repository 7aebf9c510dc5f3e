namespace QV.AccountSystem;

/// <summary>The server's counters of one account; amounts in 1/100 yuan.</summary>
public sealed class UserDAO
{
    public string? qvId;
    public string? realNameId;
    public string? birth;
    public int guestOnlineSeconds;
    public int guestOnlineSecondsExpiredTime;
    public int onlineSeconds;
    public int totalPaidMonth;
    public int onlineSecondsExpiredTime;
    public int totalPaidMonthExpiredTime;
    public string? pi;
}
