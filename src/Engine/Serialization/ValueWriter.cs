/*
 * Turns saved values into JSON by switching on the kind held in their SerializedType. WriteMembers
 * emits an object's members as properties and hands each value to Write; Write calls itself for
 * array items and goes back through WriteMembers for composites, so the two recurse together under
 * one depth count. References are not followed: WriteReference emits an asset path, or a scene
 * object's path looked up in the caller's dictionary, and null where neither can be given. The
 * writer is shared by the whole recursion, so an exception leaves its output half written.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace GameEngine;

/// <summary>Writes saved members in the document format <see cref="ValueReader"/> reads.</summary>
internal static class ValueWriter
{
    /// <summary>
    /// The deepest level still written: a value at depth 32 passes, one at 33 throws. A list of
    /// composites uses two levels per nesting, one for the list and one for each item's members.
    /// </summary>
    private const int MaxDepth = 32;

    /// <summary>Paths of the objects of the document being written; null for data assets.</summary>
    public static void WriteMembers(Utf8JsonWriter writer, object owner, SerializedType type, Dictionary<SceneObject, string>? paths, int depth = 0)
    {
        // Emits properties only, in the order of type.Members. The caller must have started the
        // object and must end it, as the Composite case does.
        foreach (var member in type.Members)
        {
            writer.WritePropertyName(member.Name);
            // Inline starts again at true here, even when the owner is itself an array item,
            // because its members are property values once more.
            Write(writer, member.GetValue(owner), member.Type, paths, depth, inline: true);
        }
    }

    /// <summary>One value on its own, as a member of that type would be written; references to scene objects are written as null.</summary>
    public static void WriteValue(Utf8JsonWriter writer, object? value, SerializedType type) => Write(writer, value, type, null, 0, inline: false);

    // Vectors and colours that are member values stay on one line, so hand-edited documents stay short;
    // inside arrays the writer cannot indent raw text, so there they are written as plain arrays.
    private static void Write(Utf8JsonWriter writer, object? value, SerializedType type, Dictionary<SceneObject, string>? paths, int depth, bool inline)
    {
        // Checked before anything is written for this value, so a cycle of composites ends in this
        // exception and not in a stack overflow.
        if (depth > MaxDepth)
            throw new InvalidOperationException($"Saved values nest more than {MaxDepth} levels deep (a {type.ClrType.Name} refers to itself?).");
        if (value is null)
        {
            // A null array or list is written as [], so the document does not tell it from an
            // empty one. Other kinds write null.
            if (type.Kind is ValueKind.Array or ValueKind.List)
            {
                writer.WriteStartArray();
                writer.WriteEndArray();
            }
            else
            {
                writer.WriteNullValue();
            }
            return;
        }
        switch (type.Kind)
        {
            case ValueKind.Bool:
                writer.WriteBooleanValue((bool)value);
                break;
            case ValueKind.Integer:
                // Values above long.MaxValue, such as 18446744073709551615, would overflow
                // Convert.ToInt64, so ulong is written directly.
                if (value is ulong u)
                    writer.WriteNumberValue(u);
                else
                    writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ValueKind.Real:
                WriteReal(writer, value);
                break;
            case ValueKind.Char:
                writer.WriteStringValue(((char)value).ToString());
                break;
            case ValueKind.String:
                writer.WriteStringValue((string)value);
                break;
            case ValueKind.Enum:
                // Written by name, so renaming an enum member changes the saved text. A value
                // without a name comes out as its number, in quotes.
                writer.WriteStringValue(value.ToString());
                break;
            case ValueKind.Vector2:
                var v2 = (Vector2)value;
                Raw(writer, inline, v2.X, v2.Y);
                break;
            case ValueKind.Vector3:
                var v3 = (Vector3)value;
                Raw(writer, inline, v3.X, v3.Y, v3.Z);
                break;
            case ValueKind.Vector4:
                var v4 = (Vector4)value;
                Raw(writer, inline, v4.X, v4.Y, v4.Z, v4.W);
                break;
            case ValueKind.Quaternion:
                var q = (Quaternion)value;
                Raw(writer, inline, q.X, q.Y, q.Z, q.W);
                break;
            case ValueKind.Color:
                var c = (Color)value;
                Raw(writer, inline, c.R, c.G, c.B, c.A);
                break;
            case ValueKind.Color32:
                var c32 = (Color32)value;
                // The channels widen to float without loss, so 255 is written as 255 and not
                // scaled to 1.
                Raw(writer, inline, c32.R, c32.G, c32.B, c32.A);
                break;
            case ValueKind.Rect:
                var r = (Rect)value;
                Raw(writer, inline, r.X, r.Y, r.Width, r.Height);
                break;
            case ValueKind.Array:
            case ValueKind.List:
                writer.WriteStartArray();
                // Items share the array's element type, and a null item still takes its place, so
                // positions are kept.
                foreach (var item in (IEnumerable)value)
                    Write(writer, item, type.Element, paths, depth + 1, inline: false);
                writer.WriteEndArray();
                break;
            case ValueKind.SceneReference:
            case ValueKind.AssetReference:
            case ValueKind.AnyReference:
                // The declared kind is not passed on; WriteReference decides by the runtime type
                // of the target.
                WriteReference(writer, (EngineObject)value, paths);
                break;
            // The callback runs before the members are read, so what it changes is what gets
            // written. For a struct it acts on the same boxed value that WriteMembers then reads.
            case ValueKind.Composite:
                (value as ISerializationCallbacks)?.OnBeforeSerialize();
                writer.WriteStartObject();
                WriteMembers(writer, value, type, paths, depth + 1);
                writer.WriteEndObject();
                break;
            default:
                throw new InvalidOperationException($"A {type.ClrType.Name} cannot be written to a document.");
        }
    }

    private static void WriteReal(Utf8JsonWriter writer, object value)
    {
        if (value is decimal m)
        {
            writer.WriteNumberValue(m);
            return;
        }
        // A boxed float cannot be unboxed as double, hence the two paths. The widened d only
        // serves the tests below: 0.1f is written from the float as 0.1, where d would give
        // 0.10000000149011612.
        var d = value is float f ? f : (double)value;
        if (double.IsNaN(d))
            writer.WriteStringValue("NaN");
        else if (double.IsInfinity(d))
            writer.WriteStringValue(d > 0 ? "Infinity" : "-Infinity");
        else if (value is float single)
            writer.WriteNumberValue(single);
        else
            writer.WriteNumberValue(d);
    }

    /// <summary>
    /// JSON has no NaN or infinity, so such a component becomes 0 in both branches, unlike a single
    /// real, which WriteReal saves as text. Inline, (1, 0.5, NaN) gives [1, 0.5, 0].
    /// </summary>
    private static void Raw(Utf8JsonWriter writer, bool inline, params float[] values)
    {
        if (!inline)
        {
            writer.WriteStartArray();
            foreach (var v in values)
                writer.WriteNumberValue(float.IsFinite(v) ? v : 0);
            writer.WriteEndArray();
            return;
        }
        var parts = new string[values.Length];
        for (var i = 0; i < values.Length; i++)
            parts[i] = float.IsFinite(values[i]) ? Format(values[i]) : "0";
        writer.WriteRawValue("[" + string.Join(", ", parts) + "]");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point; a decimal comma would break the raw
    /// JSON.
    /// </summary>
    private static string Format(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static void WriteReference(Utf8JsonWriter writer, EngineObject target, Dictionary<SceneObject, string>? paths)
    {
        if (!target.IsAlive())
        {
            writer.WriteNullValue();
            return;
        }
        // Assets are handled before paths is looked at, so they can be referenced even when paths
        // is null.
        if (target is Asset asset)
        {
            // Left out silently, whereas an asset without a path is reported.
            if ((asset.hideFlags & HideFlags.DontSave) != 0)
            {
                writer.WriteNullValue();
                return;
            }
            if (asset.AssetPath.Length == 0)
            {
                EngineLog.LogWarning($"The asset '{asset.Name}' has no asset path, so a document cannot refer to it; it is written as null.", asset);
                writer.WriteNullValue();
                return;
            }
            writer.WriteStartObject();
            writer.WriteString("asset", asset.AssetPath);
            writer.WriteEndObject();
            return;
        }
        // A component is located through its owning object. A target that is neither a SceneObject
        // nor a Component fails the cast.
        var obj = target as SceneObject ?? ((Component)target).SceneObject;
        if (paths is null || !paths.TryGetValue(obj, out var path))
        {
            EngineLog.LogWarning($"'{obj.Name}' is outside the document being written; the reference to it is written as null.", target);
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartObject();
        writer.WriteString("ref", path);
        if (target is Component component)
        {
            var type = component.GetType();
            writer.WriteString("component", TypeRegistry.GetName(type));
            // Tells apart several components that GetComponents returns for this type. The first
            // is written without an index, the second with "index": 1.
            var index = Array.IndexOf(obj.GetComponents(type), component);
            if (index > 0)
                writer.WriteNumber("index", index);
        }
        writer.WriteEndObject();
    }
}
