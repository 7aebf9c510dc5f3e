using System.Text.Encodings.Web;
using System.Text.Json;

/// <summary>The JSON lists of texts that the store hands to and takes from the updatable code.</summary>
internal static class SqliteJson
{
    private static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string WriteTexts(List<string> texts) => JsonSerializer.Serialize(texts, Options);

    public static List<string> ReadTexts(string? json) =>
        string.IsNullOrEmpty(json) ? [] : JsonSerializer.Deserialize<List<string>>(json, Options) ?? [];
}
