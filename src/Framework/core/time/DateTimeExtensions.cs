/// <summary>
/// Dates to and from milliseconds or seconds since 1970-01-01 UTC (the network frames' time stamps), and
/// a cheap cached "now". Conversions are pure and thread-safe; <see cref="UtcNow"/> is for the main thread.
/// </summary>
public static class DateTimeExtensions
{
    private static readonly DateTime unixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly long dateTimeMaxValueMillisecondsSinceEpoch = (DateTime.MaxValue - unixEpoch).Ticks / TimeSpan.TicksPerMillisecond;

    public static readonly DateTime MinEpoch = new(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc);
    public static readonly DateTime MaxEpoch = new(2035, 12, 31, 23, 59, 59, DateTimeKind.Utc);

    private static int lastTicks = -1;
    private static DateTime lastDateTime;

    static DateTimeExtensions() => Engine.AddResetHandler(() =>
    {
        lastTicks = -1;
        lastDateTime = default;
    });

    /// <summary>
    /// The current UTC time, read from the wall clock at most once per millisecond tick. A clock set by a
    /// host or test is read every time, so setting it takes effect at once.
    /// </summary>
    public static DateTime UtcNow
    {
        get
        {
            var clock = SystemClock.Current;
            if (!ReferenceEquals(clock, SystemClock.Real))
                return clock.UtcNow;
            var ticks = Environment.TickCount;
            if (ticks == lastTicks)
                return lastDateTime;
            lastDateTime = clock.UtcNow;
            lastTicks = ticks;
            return lastDateTime;
        }
    }

    /// <summary>UTC as it is; the smallest and largest dates relabelled; others taken as local time.</summary>
    public static DateTime ToUniversalTime(this DateTime dateTime)
    {
        if (dateTime.Kind == DateTimeKind.Utc)
            return dateTime;
        if (dateTime.Ticks == DateTime.MinValue.Ticks || dateTime.Ticks == DateTime.MaxValue.Ticks)
            return DateTime.SpecifyKind(dateTime, DateTimeKind.Utc);
        return DateTime.SpecifyKind(dateTime, DateTimeKind.Local).ToUniversalTime();
    }

    public static DateTime ToLocalTime(this DateTime dateTime, DateTimeKind kind)
    {
        if (dateTime.Kind == kind)
            return dateTime;
        if (dateTime.Ticks == DateTime.MinValue.Ticks || dateTime.Ticks == DateTime.MaxValue.Ticks)
            return DateTime.SpecifyKind(dateTime, kind);
        return DateTime.SpecifyKind(dateTime.ToLocalTime(), kind);
    }

    public static long ToMillisecondsSinceEpoch(this DateTime dateTime) =>
        (ToUniversalTime(dateTime) - unixEpoch).Ticks / TimeSpan.TicksPerMillisecond;

    public static int ToSecondsSinceEpoch(this DateTime dateTime) => unchecked((int)(ToMillisecondsSinceEpoch(dateTime) / 1000));

    /// <summary>The UTC date of a millisecond time stamp; a stamp outside the platform's dates raises <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static DateTime ToDateTimeFromMillisecondsSinceEpoch(long millisecondsSinceEpoch)
    {
        if (millisecondsSinceEpoch == dateTimeMaxValueMillisecondsSinceEpoch)
            return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        // Checked before multiplying: the product would wrap silently for stamps far past the year 9999.
        if (millisecondsSinceEpoch > dateTimeMaxValueMillisecondsSinceEpoch || millisecondsSinceEpoch < -unixEpoch.Ticks / TimeSpan.TicksPerMillisecond)
            throw new ArgumentOutOfRangeException(nameof(millisecondsSinceEpoch), millisecondsSinceEpoch,
                "The time stamp is outside the dates this platform holds (years 1 to 9999).");
        return unixEpoch.AddTicks(checked(millisecondsSinceEpoch * TimeSpan.TicksPerMillisecond));
    }

    public static DateTime ToDateTimeFromSecondsSinceEpoch(int secondsSinceEpoch) =>
        ToDateTimeFromMillisecondsSinceEpoch(secondsSinceEpoch * 1000L);
}
