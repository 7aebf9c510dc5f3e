/// <summary>
/// Formatting of up to four arguments through the garbage-free formatter: value arguments are not boxed
/// and only the result is allocated. Never raises: a bad format or a result over 4096 characters logs a
/// warning and gives the format text back. Numbers are written culture-invariant (<see cref="StringFormatter"/>).
/// Not reentrant; main thread.
/// </summary>
public static class StringExtension
{
    private const int MaxLength = 4096;

    public static string Format<T1>(string format, T1 arg1) => Format(format, arg1, 0, 0, 0);

    public static string Format<T1, T2>(string format, T1 arg1, T2 arg2) => Format(format, arg1, arg2, 0, 0);

    public static string Format<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) => Format(format, arg1, arg2, arg3, 0);

    public static string Format<T1, T2, T3, T4>(string format, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        try
        {
            var text = StringFormatter.Format(format, arg1, arg2, arg3, arg4);
            if (text.Length > MaxLength)
                throw new FormatException($"The formatted text is longer than {MaxLength} characters.");
            return text;
        }
        catch (Exception e)
        {
            EngineLog.LogWarning("StringExtension Message[" + e.Message + "] Stack[" + e.StackTrace + "]");
            return format;
        }
    }
}
