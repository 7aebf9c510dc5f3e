using System.Buffers;
using System.Text.Json;

namespace GameEngine;

/// <summary>
/// The document form of one value of a saveable type on its own (a number, a vector, a colour, a plain saved
/// record…), written and read exactly as documents write member values. References to scene objects have no
/// form here; asset references are asset paths.
/// </summary>
public static class DocumentValue
{
    /// <summary>The value's text; throws <see cref="ArgumentException"/> for a type documents cannot hold.</summary>
    public static string ToJson(object? value, Type type)
    {
        var saved = Saveable(type);
        if (value is not null && !type.IsInstanceOfType(value))
            throw new ArgumentException($"A {value.GetType().Name} is not a {type.Name}.", nameof(value));
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer))
            ValueWriter.WriteValue(writer, value, saved);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads text written by <see cref="ToJson"/>; malformed text raises <see cref="DocumentException"/>.</summary>
    public static object? FromJson(string json, Type type, string file = "value")
    {
        ArgumentNullException.ThrowIfNull(json);
        var saved = Saveable(type);
        var node = DocumentParser.Parse(json, file);
        return ValueReader.Read(node, saved, ReadContext.NoSceneObjects);
    }

    private static SerializedType Saveable(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var saved = SerializedType.Of(type);
        if (saved.Kind is ValueKind.Unsupported or ValueKind.SceneReference)
            throw new ArgumentException($"A {type.Name} has no document form of its own.", nameof(type));
        return saved;
    }
}
