namespace Assets.Network.Utility;

/// <summary>
/// The older TCP stack's clock and epoch conversions: the cached wall clock of <see cref="DateTimeExtensions"/>,
/// with second counts as 64-bit values.
/// </summary>
public static class DateTimeEx
{
    /// <summary>The current UTC time; the real clock is read at most once per millisecond tick, a set clock every time.</summary>
    public static DateTime UtcNow => DateTimeExtensions.UtcNow;

    public static DateTime ToUniversalTime(DateTime dateTime) => DateTimeExtensions.ToUniversalTime(dateTime);

    public static DateTime ToLocalTime(DateTime dateTime, DateTimeKind kind) => DateTimeExtensions.ToLocalTime(dateTime, kind);

    public static long ToMillisecondsSinceEpoch(DateTime dateTime) => DateTimeExtensions.ToMillisecondsSinceEpoch(dateTime);

    public static long ToSecondsSinceEpoch(DateTime dateTime) => ToMillisecondsSinceEpoch(dateTime) / 1000;

    /// <summary>The UTC date of a millisecond stamp; one outside the platform's dates raises <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static DateTime ToDateTimeFromMillisecondsSinceEpoch(long millisecondsSinceEpoch) =>
        DateTimeExtensions.ToDateTimeFromMillisecondsSinceEpoch(millisecondsSinceEpoch);

    public static DateTime ToDateTimeFromSecondsSinceEpoch(long secondsSinceEpoch)
    {
        // Checked before multiplying, which would wrap silently into a date inside the range.
        if (secondsSinceEpoch > long.MaxValue / 1000 || secondsSinceEpoch < long.MinValue / 1000)
            throw new ArgumentOutOfRangeException(nameof(secondsSinceEpoch), secondsSinceEpoch,
                "The time stamp is outside the dates this platform holds (years 1 to 9999).");
        return ToDateTimeFromMillisecondsSinceEpoch(secondsSinceEpoch * 1000);
    }
}
