using System.Text;
using System.Text.Json;

namespace GameEngine;

/// <summary>
/// Parses document text into <see cref="DocumentNode"/>s that remember where each value starts.
/// Comments and trailing commas are allowed, as hand-written files have them; duplicate keys are not.
/// </summary>
internal static class DocumentParser
{
    private const int MaxDepth = 128;

    public static DocumentNode Parse(string text, string file) => Parse(Encoding.UTF8.GetBytes(text), file);

    public static DocumentNode Parse(ReadOnlySpan<byte> utf8, string file)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            utf8 = utf8[3..];
        var lines = new LineMap(utf8);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = MaxDepth,
        });
        try
        {
            if (!reader.Read())
                throw new DocumentException(file, 1, 1, "The document is empty.");
            var root = ReadValue(ref reader, utf8, lines, file);
            if (reader.Read())
            {
                var (line, column) = lines.Locate(utf8, (int)reader.TokenStartIndex);
                throw new DocumentException(file, line, column, "Unexpected content after the end of the document.");
            }
            return root;
        }
        catch (JsonException e)
        {
            // The reader counts bytes along the line; errors count characters, as an editor does.
            var lineIndex = (int)(e.LineNumber ?? 0);
            var (line, column) = lines.LocateInLine(utf8, lineIndex, (int)(e.BytePositionInLine ?? 0));
            throw new DocumentException(file, line, column, TrimPosition(e.Message), e);
        }
    }

    private static DocumentNode ReadValue(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8, LineMap lines, string file)
    {
        var (line, column) = lines.Locate(utf8, (int)reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var properties = new List<KeyValuePair<string, DocumentNode>>();
                var keys = new HashSet<string>(StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var (keyLine, keyColumn) = lines.Locate(utf8, (int)reader.TokenStartIndex);
                    var key = ReadText(ref reader, file, keyLine, keyColumn);
                    if (!keys.Add(key))
                        throw new DocumentException(file, keyLine, keyColumn, $"Duplicate key \"{key}\".");
                    reader.Read();
                    properties.Add(new(key, ReadValue(ref reader, utf8, lines, file)));
                }
                return new DocumentNode(DocumentNodeKind.Object, file, line, column) { Properties = properties };
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<DocumentNode>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    items.Add(ReadValue(ref reader, utf8, lines, file));
                return new DocumentNode(DocumentNodeKind.Array, file, line, column) { Items = items };
            }
            case JsonTokenType.String:
                return new DocumentNode(DocumentNodeKind.String, file, line, column) { Text = ReadText(ref reader, file, line, column) };
            case JsonTokenType.Number:
                return new DocumentNode(DocumentNodeKind.Number, file, line, column) { Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True:
            case JsonTokenType.False:
                return new DocumentNode(DocumentNodeKind.Bool, file, line, column) { Bool = reader.TokenType == JsonTokenType.True };
            default:
                return new DocumentNode(DocumentNodeKind.Null, file, line, column);
        }
    }

    /// <summary>A string token's text; bytes that are not UTF-8 only surface here, as the reader's own error.</summary>
    private static string ReadText(ref Utf8JsonReader reader, string file, int line, int column)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new DocumentException(file, line, column, "The text is not valid UTF-8.", e);
        }
    }

    /// <summary>The reader appends its own 0-based position; ours is in the exception's prefix instead.</summary>
    private static string TrimPosition(string message)
    {
        var at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return at < 0 ? message : message[..at];
    }

    /// <summary>Byte offsets of line starts, to turn a token's offset into a 1-based line and character column.</summary>
    private sealed class LineMap
    {
        private readonly List<int> _starts = [0];

        public LineMap(ReadOnlySpan<byte> utf8)
        {
            for (var i = 0; i < utf8.Length; i++)
            {
                if (utf8[i] == (byte)'\n')
                    _starts.Add(i + 1);
            }
        }

        // Tokens arrive in increasing offset order: counting on from the last one keeps long lines linear.
        private int _lastOffset;
        private int _lastLineIndex;
        private int _lastColumn = 1;

        /// <summary>The 1-based line and character column of a byte position within a 0-based line.</summary>
        public (int Line, int Column) LocateInLine(ReadOnlySpan<byte> utf8, int lineIndex, int bytePosition)
        {
            lineIndex = Math.Clamp(lineIndex, 0, _starts.Count - 1);
            var start = _starts[lineIndex];
            var end = (int)Math.Min((long)start + Math.Max(bytePosition, 0), utf8.Length);
            return (lineIndex + 1, Encoding.UTF8.GetCharCount(utf8[start..end]) + 1);
        }

        public (int Line, int Column) Locate(ReadOnlySpan<byte> utf8, int offset)
        {
            var index = _starts.BinarySearch(offset);
            if (index < 0)
                index = ~index - 1;
            var start = _starts[index];
            var column = index == _lastLineIndex && offset >= _lastOffset
                ? _lastColumn + Encoding.UTF8.GetCharCount(utf8[_lastOffset..offset])
                : Encoding.UTF8.GetCharCount(utf8[start..offset]) + 1;
            _lastOffset = offset;
            _lastLineIndex = index;
            _lastColumn = column;
            return (index + 1, column);
        }
    }
}
