namespace QV.AccountSystem;

/// <summary>The anti-addiction settings: the active limits' shape and their built-in defaults.</summary>
public static partial class AntiAddictionMetaConfigs
{
    /// <summary>Play window, play days (Monday 1 to Sunday 7, joined by "|") and pay limits in 1/100 yuan.</summary>
    public sealed class Limits
    {
        public string weekendDay = "5|6|7";
        public int AvaliableTimeStart = 72000;
        public int AvaliableTimeEnd = 75600;
        public int TeenPayLimit = 5000;
        public int TeenMonthPayLimit = 20000;
        public int YoungPayLimit = 10000;
        public int YoungMonthPayLimit = 40000;
    }
}
