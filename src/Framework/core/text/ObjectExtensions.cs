using System.Globalization;

/// <summary>Lenient conversions of values to numbers and texts.</summary>
public static class ObjectExtensions
{
    /// <summary>An enumeration's underlying value, else the text parsed as a decimal int; 0 when it does not parse.</summary>
    public static int ToInt(this object input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input is Enum value)
            return unchecked((int)Convert.ToInt64(value, CultureInfo.InvariantCulture));
        return int.TryParse(input.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : 0;
    }

    /// <summary>The text parsed as a decimal long; 0 when it does not parse.</summary>
    public static long ToLong(this object input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return long.TryParse(input.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : 0;
    }

    public static string ToNotNullString(this object? input)
    {
        var text = input?.ToString();
        return string.IsNullOrEmpty(text) ? "" : text;
    }

    /// <summary>The text with its braces doubled, safe to use as a format string.</summary>
    public static string ToFormatSafeString(this object? input) => input.ToNotNullString().Replace("{", "{{").Replace("}", "}}");
}
