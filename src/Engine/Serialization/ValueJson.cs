using System.Buffers;
using System.Text.Json;

namespace GameEngine;

/// <summary>
/// The JSON text of one saved value, in the form scene documents write a member of its type: plain
/// [Serializable] records as objects of their members, enums by name, vectors and colours as arrays, assets
/// by path. A value can only refer to scene objects inside a document, so such references read and write as null.
/// </summary>
public static class ValueJson
{
    private const string SourceName = "(JSON value)";

    public static string ToJson(object? value, Type type)
    {
        var serialized = Saveable(type);
        if (value is not null && !type.IsInstanceOfType(value))
            throw new ArgumentException($"The value is a {value.GetType().Name}, not a {type.Name}.", nameof(value));
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
            ValueWriter.WriteValue(writer, value, serialized);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a value of that type; throws <see cref="DocumentException"/> for text that is not one, naming
    /// <paramref name="source"/> (what the text came from) as its file.
    /// </summary>
    public static object? FromJson(string text, Type type, string source = SourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var serialized = Saveable(type);
        var node = DocumentParser.Parse(text, source);
        try
        {
            return ValueReader.Read(node, serialized, ReadContext.NoSceneObjects);
        }
        catch (Exception e) when (e is not DocumentException)
        {
            throw node.Error($"Cannot read a {type.Name}: {(e.InnerException ?? e).Message}", e);
        }
    }

    public static T? FromJson<T>(string text) => (T?)FromJson(text, typeof(T));

    private static SerializedType Saveable(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var serialized = SerializedType.Of(type);
        if (serialized.Kind == ValueKind.Unsupported)
            throw new ArgumentException($"A {type.FullName} cannot be saved, so it has no JSON form.", nameof(type));
        return serialized;
    }
}
