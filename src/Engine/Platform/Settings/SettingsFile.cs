/*
 * Converts between a dictionary of typed settings and the bytes of the JSON file. Read parses the
 * file, ReadValues checks the top level and the format number, and ReadValue turns each entry into
 * a SettingValue; Write builds the same shape and returns the bytes for its caller to store.
 * Reading is all or nothing: one bad entry throws and no settings are returned. The type names
 * written by Write must match the cases in ReadValue.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace GameEngine;

/// <summary>
/// The settings file: a JSON object <c>{ "format": 1, "values": { key: { "int" | "float" | "string": value } } }</c>,
/// readable and editable by hand. Floats that JSON cannot spell (NaN, infinities) are written as strings.
/// </summary>
internal static class SettingsFile
{
    /// <summary>
    /// Read accepts only this exact number, so changing it makes files already written unreadable.
    /// </summary>
    private const int Format = 1;

    /// <summary>
    /// Reads the file; throws <see cref="InvalidDataException"/> when it is not a settings file. The message names
    /// the kind of fault and where it is, never the file's content: settings hold secrets, and the message is logged.
    /// </summary>
    public static Dictionary<string, SettingValue> Read(string path)
    {
        // Outside the try, so I/O and access errors reach the caller unchanged.
        var bytes = File.ReadAllBytes(path);
        try
        {
            using var document = JsonDocument.Parse(bytes);
            return ReadValues(document.RootElement);
        }
        catch (JsonException e)
        {
            // The parser's own message quotes the text around the fault.
            throw new InvalidDataException($"Not JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}.");
        }
        catch (Exception e) when (e is InvalidOperationException or DecoderFallbackException)
        {
            // Reading a name or string whose bytes are not valid UTF-8 throws
            // InvalidOperationException, which arrives here from ReadValues.
            throw new InvalidDataException("A key or text value is not valid UTF-8.");
        }
    }

    public static byte[] Write(Dictionary<string, SettingValue> values)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into the
        // buffer, which must happen before ToArray.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", Format);
            writer.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case SettingKind.Int:
                        writer.WriteNumber("int", value.Int);
                        break;
                    // WriteNumber throws on NaN and infinities, so only finite floats take this
                    // case.
                    case SettingKind.Float when float.IsFinite(value.Float):
                        writer.WriteNumber("float", value.Float);
                        break;
                    case SettingKind.Float:
                        // The invariant culture gives "NaN" or "Infinity" whatever the player's
                        // locale, and ReadValue parses it back with the same culture.
                        writer.WriteString("float", value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString("string", value.String);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static Dictionary<string, SettingValue> ReadValues(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("The top level is not an object.");
        // The kind is tested before TryGetInt32, which throws on anything but a number. Both 1.5
        // and 2 are refused here.
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != Format)
            throw new InvalidDataException($"Missing or unknown \"format\" (expected {Format}).");
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("Missing \"values\" object.");
        var result = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        var index = 0;
        // When a key appears twice the last entry wins. The index counts from 1 in file order, so
        // an error can point to an entry without quoting its key.
        foreach (var entry in values.EnumerateObject())
            result[entry.Name] = ReadValue(++index, entry.Value);
        return result;
    }

    private static SettingValue ReadValue(int index, JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            using var properties = element.EnumerateObject();
            if (properties.MoveNext())
            {
                var property = properties.Current;
                // Exactly one property is allowed: {} fails the first MoveNext, and {"int": 1,
                // "float": 2} passes the second, so both end at the throw below.
                if (!properties.MoveNext())
                {
                    var value = property.Value;
                    switch (property.Name)
                    {
                        // A fraction or a number beyond the int range, such as 3000000000, matches
                        // no case and is refused rather than rounded or cut.
                        case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                            return SettingValue.Of(i);
                        // A whole number is fine here: {"float": 3} gives 3 as a float.
                        case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f):
                            return SettingValue.Of(f);
                        case "float" when value.ValueKind == JsonValueKind.String
                            && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var named):
                            return SettingValue.Of(named);
                        // A JSON null has another kind and is refused, so GetString returns text
                        // here.
                        case "string" when value.ValueKind == JsonValueKind.String:
                            return SettingValue.Of(value.GetString()!);
                    }
                }
            }
        }
        throw new InvalidDataException($"Setting number {index} is not one of {{\"int\"}}, {{\"float\"}} or {{\"string\"}}.");
    }
}
