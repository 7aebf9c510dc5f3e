using System.Globalization;

namespace QuorvaneUI;

/// <summary>The number formats of the text value animators: three time formats, "+Number", else a composite format.</summary>
internal static class ValueTextFormat
{
    public const string HoursMinutesSeconds = "HMS";
    public const string DaysHoursMinutesSeconds = "DHMS";
    public const string MinutesSeconds = "MS";
    public const string SignedNumber = "+Number";

    /// <summary>
    /// Formats <paramref name="n"/>; <paramref name="withDays"/> knows "DHMS", <paramref name="integer"/>
    /// truncates the value given to a composite format.
    /// </summary>
    public static string Format(string? format, float n, bool withDays, bool integer)
    {
        var culture = CultureInfo.InvariantCulture;
        var whole = (long)n;
        if (string.IsNullOrEmpty(format) || format == HoursMinutesSeconds)
            return string.Format(culture, "{0:00}:{1:00}:{2:00}", whole / 3600, whole / 60 % 60, whole % 60);
        if (withDays && format == DaysHoursMinutesSeconds)
        {
            var days = whole / 86400;
            return days > 0
                ? string.Format(culture, "{3}:{0:00}:{1:00}:{2:00}", whole / 3600 % 24, whole / 60 % 60, whole % 60, days)
                : string.Format(culture, "{0:00}:{1:00}:{2:00}", whole / 3600 % 24, whole / 60 % 60, whole % 60);
        }
        if (format == MinutesSeconds)
            return string.Format(culture, "{0:00}:{1:00}", whole / 60, whole % 60);
        if (format == SignedNumber)
            return string.Format(culture, "+{0}", whole);
        return integer ? string.Format(culture, format, whole) : string.Format(culture, format, n);
    }
}
