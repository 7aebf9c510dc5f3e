using System.Globalization;
using Cysharp.Text;

namespace GameEngine;

/// <summary>
/// Formatting without garbage beyond the result (ZString): arguments are formatted through their
/// span-formatting interfaces, never boxed, into pooled buffers. The <c>FormatInterned</c> forms answer a
/// <see cref="StringPool"/> string, so a text that was made before allocates nothing at all. Format strings
/// follow <see cref="string.Format(string, object?)"/>. Numbers, dates and times are written culture-invariant:
/// these texts are names, keys and paths, which must not change with the player's culture. Thread-safe.
/// </summary>
public static class StringFormatter
{
    // ZString formats with the current culture; the formatters registered here replace that for every type
    // whose text a culture changes, before the first text is made.
    static StringFormatter()
    {
        Invariant<sbyte>();
        Invariant<byte>();
        Invariant<short>();
        Invariant<ushort>();
        Invariant<int>();
        Invariant<uint>();
        Invariant<long>();
        Invariant<ulong>();
        Invariant<nint>();
        Invariant<nuint>();
        Invariant<Half>();
        Invariant<float>();
        Invariant<double>();
        Invariant<decimal>();
        Invariant<DateTime>();
        Invariant<DateTimeOffset>();
        Invariant<TimeSpan>();
    }

    public static string Format<T1>(string format, T1 arg1) => ZString.Format(format, arg1);

    public static string Format<T1, T2>(string format, T1 arg1, T2 arg2) => ZString.Format(format, arg1, arg2);

    public static string Format<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) =>
        ZString.Format(format, arg1, arg2, arg3);

    public static string Format<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4) =>
        ZString.Format(format, arg1, arg2, arg3, arg4);

    public static string Concat<T1, T2>(T1 arg1, T2 arg2) => ZString.Concat(arg1, arg2);

    public static string Concat<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3) => ZString.Concat(arg1, arg2, arg3);

    public static string Concat<T1, T2, T3, T4>(T1 arg1, T2 arg2, T3 arg3, T4 arg4) =>
        ZString.Concat(arg1, arg2, arg3, arg4);

    public static string FormatInterned<T1>(string format, T1 arg1)
    {
        using var builder = ZString.CreateStringBuilder();
        builder.AppendFormat(format, arg1);
        return StringPool.Intern(builder.AsSpan());
    }

    public static string FormatInterned<T1, T2>(string format, T1 arg1, T2 arg2)
    {
        using var builder = ZString.CreateStringBuilder();
        builder.AppendFormat(format, arg1, arg2);
        return StringPool.Intern(builder.AsSpan());
    }

    public static string FormatInterned<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3)
    {
        using var builder = ZString.CreateStringBuilder();
        builder.AppendFormat(format, arg1, arg2, arg3);
        return StringPool.Intern(builder.AsSpan());
    }

    private static void Invariant<T>()
        where T : ISpanFormattable =>
        Utf16ValueStringBuilder.RegisterTryFormat(static (T value, Span<char> destination, out int written, ReadOnlySpan<char> format) =>
            value.TryFormat(destination, out written, format, CultureInfo.InvariantCulture));
}
