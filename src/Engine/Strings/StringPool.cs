namespace GameEngine;

/// <summary>
/// Interns strings: equal content always answers the same instance, and looking up content that is already
/// pooled — even from a span — allocates nothing. The pool only grows (until <see cref="Clear"/> or an engine
/// reset), so intern recurring texts such as names and keys, not unbounded user input. Thread-safe.
/// </summary>
public static class StringPool
{
    private static readonly Dictionary<string, string> Pool = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> SpanLookup =
        Pool.GetAlternateLookup<ReadOnlySpan<char>>();

    static StringPool() => Engine.AddResetHandler(Clear);

    public static int Count
    {
        get
        {
            lock (Pool)
                return Pool.Count;
        }
    }

    /// <summary>The pooled string with this content; a new string is made only the first time.</summary>
    public static string Intern(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
            return string.Empty;
        lock (Pool)
        {
            if (SpanLookup.TryGetValue(text, out var pooled))
                return pooled;
            var created = text.ToString();
            Pool.Add(created, created);
            return created;
        }
    }

    /// <summary>The pooled string equal to <paramref name="text"/>; the first one interned becomes the pooled one.</summary>
    public static string Intern(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0)
            return string.Empty;
        lock (Pool)
        {
            if (Pool.TryGetValue(text, out var pooled))
                return pooled;
            Pool.Add(text, text);
            return text;
        }
    }

    public static void Clear()
    {
        lock (Pool)
            Pool.Clear();
    }
}
