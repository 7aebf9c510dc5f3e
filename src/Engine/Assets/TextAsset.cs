using System.Text;

namespace GameEngine;

/// <summary>Raw bytes with a UTF-8 text view (a byte-order mark is skipped).</summary>
public class TextAsset : Asset
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(byte[] bytes, string name = "")
    {
        _bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
        Name = name;
    }

    public TextAsset(string text, string name = "") : this(Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text))), name)
    {
        _text = text;
    }

    /// <summary>The content; callers must not modify the array.</summary>
    public byte[] bytes => _bytes;

    public string text => _text ??= DecodeUtf8(_bytes);

    public long DataSize => _bytes.LongLength;

    private static string DecodeUtf8(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => text;
}
