/*
 * Decoded from the `msg` text that server answers carry, yet usable as constructed. The two
 * holiday arrays alone start as null, so readers must allow for that; the unassigned limits start
 * at 0.
 */
namespace QV.AccountSystem;

/// <summary>The remote anti-addiction configuration; members missing from its text keep these defaults.</summary>
public sealed class RemoteLimitConfig
{
    public string[]? holidays;
    public string[]? unholidays;
    public int payLimit08;
    public int payLimit815 = 5000;
    public int payLimit1617 = 10000;
    public int payMonthLimit08;
    public int payMonthLimit815 = 20000;
    public int payMonthLimit1617 = 40000;
    public int avaliableTimeStart = 72000;
    public int avaliableTimeEnd = 75600;
    public string dayOfWeek = "5|6|7";
    public string descOfLimit = "";
    public PlatformConfig android = new();
    public PlatformConfig ios = new();
}
