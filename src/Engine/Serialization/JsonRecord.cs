/*
 * Converts field-only objects to JSON and back by reflection. Both directions take their field
 * list from FieldsOf, which caches it per type, and their member names from NameOf, so they agree
 * on what is saved. Writing recurses between WriteRecord and WriteValue; reading recurses between
 * ReadRecord and ReadValue and carries a path along for error messages. The type tests at the end
 * decide which fields take part, and WriteValue and ReadValue must have a case for whatever
 * IsSupported lets through.
 */
using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace GameEngine;

/// <summary>
/// JSON for plain records (wire bodies, stored records): public instance fields and fields marked
/// [Serialized], base class first, in declaration order. Enums are numbers, strings never set are written
/// as "", absent nested records are created with their defaults. Reading ignores unknown members, keeps the
/// default of a missing one and raises <see cref="FormatException"/> for text that is not such a record.
/// Non-ASCII text is written as UTF-8, not escaped.
/// </summary>
public static class JsonRecord
{
    /// <summary>
    /// Reflected once per type and then shared between threads. Two threads may both compute an
    /// entry, but they get equal lists and one is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
            WriteRecord(writer, record);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static T FromJson<T>(string text) => (T)FromJson(text, typeof(T));

    public static object FromJson(string text, Type type)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(type);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new FormatException($"Not valid JSON for {type.Name}: {e.Message}", e);
        }
        // The elements read from the document use its memory, so the record must be complete
        // before the document is disposed.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"Expected a JSON object for {type.Name}, found {document.RootElement.ValueKind}.");
            return ReadRecord(document.RootElement, type, "");
        }
    }

    /// <summary>
    /// The fields come from the runtime type of the record, and no type name is written. Reading
    /// creates the declared type of a field instead.
    /// </summary>
    private static void WriteRecord(Utf8JsonWriter writer, object record)
    {
        writer.WriteStartObject();
        foreach (var field in FieldsOf(record.GetType()))
        {
            writer.WritePropertyName(NameOf(field));
            WriteValue(writer, field.FieldType, field.GetValue(record));
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// The declared type picks the case, so a null still has a form: "" for a string, [] for a list
    /// and a newly created record for a nested one. The ulong case stands apart because a value
    /// above 9223372036854775807 would overflow in Convert.ToInt64.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, Type type, object? value)
    {
        if (type == typeof(string))
            writer.WriteStringValue((string?)value ?? "");
        else if (type == typeof(bool))
            writer.WriteBooleanValue((bool)value!);
        else if (type.IsEnum)
            writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        else if (type == typeof(float))
            writer.WriteNumberValue((float)value!);
        else if (type == typeof(double))
            writer.WriteNumberValue((double)value!);
        else if (type == typeof(ulong))
            writer.WriteNumberValue((ulong)value!);
        else if (IsInteger(type))
            writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        else if (ElementOf(type) is { } element)
        {
            writer.WriteStartArray();
            if (value is IEnumerable items)
            {
                foreach (var item in items)
                    WriteValue(writer, element, item);
            }
            writer.WriteEndArray();
        }
        else
            WriteRecord(writer, value ?? Create(type));
    }

    /// <summary>
    /// Starts from what the constructor sets and overwrites just the members found in the text. If
    /// a name occurs twice, the later non-null value wins. The path grows with the nesting: member
    /// "count" in the third item of "slots" is reported as slots[2].count.
    /// </summary>
    private static object ReadRecord(JsonElement element, Type type, string path)
    {
        // A struct is boxed here, and SetValue changes that box, so structs and classes can be
        // filled the same way.
        var record = Create(type);
        var fields = FieldsOf(type);
        foreach (var member in element.EnumerateObject())
        {
            var field = Find(fields, member.Name);
            if (field is null)
                continue;
            var value = ReadValue(member.Value, field.FieldType, path + member.Name);
            if (value is not null)
                field.SetValue(record, value);
        }
        // Fills nested records that are still null because the text had no such member. Structs
        // cannot be null and are left out; null strings and lists stay null.
        foreach (var field in fields)
        {
            if (IsRecord(field.FieldType) && !field.FieldType.IsValueType && field.GetValue(record) is null)
                field.SetValue(record, Create(field.FieldType));
        }
        return record;
    }

    /// <summary>The member's value, or null to keep its default (a JSON null for a number or flag).</summary>
    private static object? ReadValue(JsonElement element, Type type, string path)
    {
        // A null counts as an empty value where the type has one. For numbers, enums and flags the
        // null result tells the caller to decide: ReadRecord keeps the default, and the array loop
        // puts in a zero value.
        if (element.ValueKind == JsonValueKind.Null)
        {
            if (type == typeof(string))
                return "";
            if (ElementOf(type) is { } none)
                return MakeList(type, none, new ArrayList());
            return IsRecord(type) ? Create(type) : null;
        }
        try
        {
            if (type == typeof(string))
                return element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Mismatch(path, "a string", element);
            if (type == typeof(bool))
                return element.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Mismatch(path, "true or false", element),
                };
            if (type.IsEnum || IsInteger(type) || type == typeof(float) || type == typeof(double))
                return ReadNumber(element, type, path);
            if (ElementOf(type) is { } elementType)
            {
                if (element.ValueKind != JsonValueKind.Array)
                    throw Mismatch(path, "an array", element);
                var items = new ArrayList();
                var i = 0;
                // A null item must not shift the ones after it, so [1, null, 3] read as integers
                // gives 1, 0, 3.
                foreach (var item in element.EnumerateArray())
                    items.Add(ReadValue(item, elementType, $"{path}[{i++}]") ?? Create(elementType));
                return MakeList(type, elementType, items);
            }
            if (element.ValueKind != JsonValueKind.Object)
                throw Mismatch(path, "an object", element);
            return ReadRecord(element, type, path + ".");
        }
        catch (Exception e) when (e is OverflowException or InvalidOperationException)
        {
            // With 300 for a byte field, GetInt64 succeeds, Convert.ChangeType overflows and the
            // error ends up here. A FormatException from a nested value does not match the filter,
            // so the message keeps the innermost path.
            throw new FormatException($"'{path}' does not fit {type.Name}.", e);
        }
    }

    private static object ReadNumber(JsonElement element, Type type, string path)
    {
        if (element.ValueKind != JsonValueKind.Number)
            throw Mismatch(path, "a number", element);
        if (type == typeof(float))
            return element.GetSingle();
        if (type == typeof(double))
            return element.GetDouble();
        // Convert.ChangeType cannot produce an enum, so the number is first converted to the
        // underlying type and then turned into the enum by Enum.ToObject, which also accepts
        // numbers without a named member. ulong is read directly because its upper half does not
        // fit GetInt64.
        var target = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
        object number = target == typeof(ulong)
            ? element.GetUInt64()
            : Convert.ChangeType(element.GetInt64(), target, System.Globalization.CultureInfo.InvariantCulture);
        return type.IsEnum ? Enum.ToObject(type, number) : number;
    }

    private static FormatException Mismatch(string path, string expected, JsonElement found) =>
        new($"'{path}' should be {expected}, found {found.ValueKind}.");

    /// <summary>
    /// ToArray gives an array of the exact element type. A list is created through its own
    /// constructor and filled through IList, which unboxes each item.
    /// </summary>
    private static object MakeList(Type type, Type element, ArrayList items)
    {
        if (type.IsArray)
            return items.ToArray(element);
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var item in items)
            list.Add(item);
        return list;
    }

    /// <summary>
    /// Private constructors are accepted too. A struct needs none, so the exception concerns
    /// classes.
    /// </summary>
    private static object Create(Type type)
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException e)
        {
            throw new FormatException($"{type.Name} has no constructor without arguments.", e);
        }
    }

    /// <summary>
    /// Names are compared exactly, including case, so "Count" does not set a field saved as
    /// "count".
    /// </summary>
    private static FieldInfo? Find(FieldInfo[] fields, string name)
    {
        foreach (var f in fields)
        {
            if (NameOf(f) == name)
                return f;
        }
        return null;
    }

    /// <summary>
    /// The name given in the attribute replaces the field name in the text; renaming a field
    /// without one changes the format.
    /// </summary>
    private static string NameOf(FieldInfo field) => field.GetCustomAttribute<SerializedAttribute>()?.Name ?? field.Name;

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        // Inserting at the front turns the walk from derived to base around: for C : B : A the
        // chain becomes A, B, C.
        for (var c = t; c is not null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
            chain.Insert(0, c);
        var result = new List<FieldInfo>();
        foreach (var c in chain)
        {
            // Each class is asked for its own fields, because GetFields on a derived type leaves
            // out the private fields of its base classes.
            var declared = c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Reflection promises no order, so the metadata token is used to restore the order of
            // declaration.
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                // Readonly fields and those marked [NonSerialized] stay out even if they also
                // carry [Serialized].
                var saved = (f.IsPublic || f.IsDefined(typeof(SerializedAttribute))) && !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false);
                // A field of an unsupported type is skipped without an error, in writing as in
                // reading.
                if (saved && IsSupported(f.FieldType))
                    result.Add(f);
            }
        }
        return result.ToArray();
    });

    /// <summary>
    /// Lists are checked down to their innermost element, so a List&lt;int[]&gt; is supported,
    /// while a dictionary is neither a list nor a record here.
    /// </summary>
    private static bool IsSupported(Type type) =>
        type == typeof(string) || type == typeof(bool) || type.IsEnum || IsInteger(type) || type == typeof(float) || type == typeof(double)
        || (ElementOf(type) is { } element && IsSupported(element)) || IsRecord(type);

    /// <summary>
    /// Types missing here, such as char and decimal, make a field unsupported unless another test
    /// accepts them.
    /// </summary>
    private static bool IsInteger(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
        || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte);

    /// <summary>
    /// Accepts one-dimensional arrays and List&lt;&gt; itself. A class derived from List&lt;&gt;
    /// gives null, and IsRecord refuses it as a collection.
    /// </summary>
    private static Type? ElementOf(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
            return type.GetElementType();
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    /// <summary>A plain class or struct of the program's own: not a delegate, collection or runtime type.</summary>
    private static bool IsRecord(Type type) =>
        (type.IsClass || (type.IsValueType && !type.IsPrimitive && !type.IsEnum))
        && !type.IsAbstract && !type.IsArray && !typeof(Delegate).IsAssignableFrom(type) && !typeof(IEnumerable).IsAssignableFrom(type)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);
}
