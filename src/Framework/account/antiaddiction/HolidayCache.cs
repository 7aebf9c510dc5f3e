namespace QV.AccountSystem;

/// <summary>
/// The server's holiday calendar: per year the holidays and the declared working days as "MMdd" strings, kept in
/// the key-value settings and read lazily; today's two answers are cached until local midnight or the next
/// <see cref="Update"/>. Main thread only.
/// </summary>
public static class HolidayCache
{
    public const string HolidayKeyPrefix = "_anti_addiction_holiday_";
    public const string UnHolidayKeyPrefix = "_anti_addiction_un_holiday_";

    private static readonly Dictionary<string, HashSet<string>> _holidays = new();
    private static readonly Dictionary<string, HashSet<string>> _unholidays = new();
    private static bool _isTodayHoliday;
    private static bool _isTodayUnHoliday;
    private static DateTime _todayExpiredTime = DateTime.MinValue;

    static HolidayCache() => Engine.AddResetHandler(Reset);

    public static bool IsHoliday(string year, string day) => Days(_holidays, HolidayKeyPrefix, year).Contains(day);

    public static bool IsUnHoliday(string year, string day) => Days(_unholidays, UnHolidayKeyPrefix, year).Contains(day);

    public static bool IsHoliday(string day) => IsHoliday(Utils.currentYear, day);

    public static bool IsUnHoliday(string day) => IsUnHoliday(Utils.currentYear, day);

    public static bool IsTodayHoliday()
    {
        RefreshToday();
        return _isTodayHoliday;
    }

    public static bool IsTodayUnHoliday()
    {
        RefreshToday();
        return _isTodayUnHoliday;
    }

    /// <summary>Replaces this year's holidays and working days (absent counts as none), stores both and expires today's answers.</summary>
    public static void Update(string[]? days, string[]? undays)
    {
        var year = Utils.currentYear;
        Store(_holidays, HolidayKeyPrefix, year, days ?? []);
        Store(_unholidays, UnHolidayKeyPrefix, year, undays ?? []);
        _todayExpiredTime = DateTime.MinValue;
        try
        {
            KeyValueSettings.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The calendar stays in memory and the settings save again on pause and quit.
            EngineLog.LogError($"Holiday calendar not saved: {e.Message}");
        }
    }

    private static void RefreshToday()
    {
        var now = SystemClock.Current.Now;
        if (now <= _todayExpiredTime)
            return;
        var year = Utils.currentYear;
        var today = now.ToString("MMdd", System.Globalization.CultureInfo.InvariantCulture);
        _isTodayHoliday = IsHoliday(year, today);
        _isTodayUnHoliday = IsUnHoliday(year, today);
        _todayExpiredTime = Utils.todayEndTime;
        LogUtil.LogFormat("Update Holiday: {0} ", _isTodayHoliday);
    }

    private static HashSet<string> Days(Dictionary<string, HashSet<string>> byYear, string keyPrefix, string year)
    {
        if (byYear.TryGetValue(year, out var days))
            return days;
        var stored = KeyValueSettings.GetString(keyPrefix + year);
        days = stored.Length == 0 ? new HashSet<string>() : new HashSet<string>(stored.Split(','));
        byYear[year] = days;
        return days;
    }

    private static void Store(Dictionary<string, HashSet<string>> byYear, string keyPrefix, string year, string[] days)
    {
        byYear[year] = new HashSet<string>(days);
        KeyValueSettings.SetString(keyPrefix + year, string.Join(",", days));
    }

    private static void Reset()
    {
        _holidays.Clear();
        _unholidays.Clear();
        _isTodayHoliday = false;
        _isTodayUnHoliday = false;
        _todayExpiredTime = DateTime.MinValue;
    }
}
