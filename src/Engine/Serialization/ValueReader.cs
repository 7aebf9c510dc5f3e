/*
 * Converts parsed document nodes into CLR values, choosing the conversion by the value kind of the
 * target type. ReadMembers matches keys to saved members and passes each value to Read, which
 * calls itself for elements and ReadMembers for composites. Scene references are looked up at once
 * in the context's roots, so the objects and their components must exist before members that point
 * to them are read. Bad input raises an error tied to the node at fault, but an asset that is not
 * found only logs a warning.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace GameEngine;

/// <summary>Sets saved members from document nodes, resolving references and asset paths.</summary>
internal static class ValueReader
{
    /// <summary>
    /// Allows no decimal point or exponent, so 1.0 and 1e3 are refused for integer members even
    /// though their values are whole.
    /// </summary>
    private const NumberStyles Integer = NumberStyles.AllowLeadingSign;
    private const NumberStyles Real = NumberStyles.Float;

    /// <summary>Sets each member the node names; keys in <paramref name="reserved"/> belong to the caller.</summary>
    public static void ReadMembers(object target, SerializedType type, DocumentNode node, ReadContext context, params string[] reserved)
    {
        // Members the node does not name keep what the target already holds, such as the values
        // set by its initialisers.
        foreach (var (key, value) in node.Properties)
        {
            if (Array.IndexOf(reserved, key) >= 0)
                continue;
            var member = type.FindMember(key) ?? throw value.Error($"{type.ClrType.Name} has no saved member \"{key}\".");
            try
            {
                member.SetValue(target, Read(value, member.Type, context));
            }
            catch (Exception e) when (e is not DocumentException)
            {
                // Reflection wraps an exception thrown by a property setter, so the inner message
                // is the one that tells the cause. DocumentExceptions from nested values are not
                // caught and keep their own, more exact report.
                throw value.Error($"Cannot set {type.ClrType.Name}.{key}: {(e.InnerException ?? e).Message}", e);
            }
        }
    }

    /// <summary>
    /// Returns a boxed value of the member's own type, because reflection and array setters will
    /// not narrow a double to a float. Null comes back only for strings and references; a null
    /// array or list node gives an empty container.
    /// </summary>
    public static object? Read(DocumentNode node, SerializedType type, ReadContext context)
    {
        var clr = type.ClrType;
        switch (type.Kind)
        {
            case ValueKind.Bool:
                return node.Expect(DocumentNodeKind.Bool, "The value").Bool;
            case ValueKind.Integer:
                return ReadInteger(node, clr);
            case ValueKind.Real:
                return ReadReal(node, clr);
            case ValueKind.Char:
                var c = node.ExpectString("A character");
                // Length counts UTF-16 units, so a symbol that needs a surrogate pair has length 2
                // and is refused.
                return c.Length == 1 ? c[0] : throw node.Error($"A character must be a string of length 1, found \"{c}\".");
            case ValueKind.String:
                return node.IsNull ? null : node.ExpectString("The value");
            case ValueKind.Enum:
                return ReadEnum(node, clr);
            case ValueKind.Vector2:
            {
                var f = Floats(node, 2, "A Vector2");
                return new Vector2(f[0], f[1]);
            }
            case ValueKind.Vector3:
            {
                var f = Floats(node, 3, "A Vector3");
                return new Vector3(f[0], f[1], f[2]);
            }
            case ValueKind.Vector4:
            {
                var f = Floats(node, 4, "A Vector4");
                return new Vector4(f[0], f[1], f[2], f[3]);
            }
            case ValueKind.Quaternion:
            {
                var f = Floats(node, 4, "A quaternion [x, y, z, w]");
                return new Quaternion(f[0], f[1], f[2], f[3]);
            }
            case ValueKind.Color:
            {
                var f = Floats(node, 4, "A colour [r, g, b, a]");
                return new Color(f[0], f[1], f[2], f[3]);
            }
            case ValueKind.Color32:
            {
                var items = Fixed(node, 4, "A Color32 [r, g, b, a]");
                // Each channel is read as a byte, so 255 passes while 256 or -1 is reported as out
                // of range.
                return new Color32((byte)ReadInteger(items[0], typeof(byte)), (byte)ReadInteger(items[1], typeof(byte)), (byte)ReadInteger(items[2], typeof(byte)), (byte)ReadInteger(items[3], typeof(byte)));
            }
            case ValueKind.Rect:
            {
                var f = Floats(node, 4, "A rect [x, y, width, height]");
                return new Rect(f[0], f[1], f[2], f[3]);
            }
            case ValueKind.Array:
            {
                var items = node.IsNull ? [] : node.Expect(DocumentNodeKind.Array, "An array").Items;
                var array = Array.CreateInstance(type.Element.ClrType, items.Count);
                for (var i = 0; i < items.Count; i++)
                    array.SetValue(Read(items[i], type.Element, context), i);
                return array;
            }
            case ValueKind.List:
            {
                var list = (IList)Activator.CreateInstance(clr)!;
                if (!node.IsNull)
                {
                    foreach (var item in node.Expect(DocumentNodeKind.Array, "A list").Items)
                        list.Add(Read(item, type.Element, context));
                }
                return list;
            }
            case ValueKind.SceneReference:
            case ValueKind.AssetReference:
            case ValueKind.AnyReference:
                return ReadReference(node, type, context);
            case ValueKind.Composite:
            {
                // Plain saved types are never null after loading (an event field must stay invokable).
                var instance = type.CreateInstance();
                if (!node.IsNull)
                    ReadMembers(instance, type, node.Expect(DocumentNodeKind.Object, $"A {clr.Name}"), context);
                // Runs after the members are set, and for a null node as well, where the instance
                // holds only its initial values.
                node.AfterDeserialize(instance);
                return instance;
            }
            default:
                throw node.Error($"A {clr.Name} cannot be read from a document.");
        }
    }

    private static object ReadInteger(DocumentNode node, Type type)
    {
        var text = node.Expect(DocumentNodeKind.Number, "The value").Text!;
        try
        {
            // Long covers every integer type except the upper half of ulong. ChangeType then
            // checks the range of the real target: 300 parses as a long but overflows a byte and
            // becomes the out-of-range error below.
            if (long.TryParse(text, Integer, CultureInfo.InvariantCulture, out var l))
                return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            // Reached for values above the long maximum, such as 18446744073709551615, which only
            // a ulong member can hold.
            if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var u))
                return Convert.ChangeType(u, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw node.Error($"{text} is out of range for {type.Name}.");
        }
        throw node.Error($"{text} is not a whole number ({type.Name}).");
    }

    private static object ReadReal(DocumentNode node, Type type)
    {
        // JSON numbers cannot express these three values, so they are accepted as strings, spelled
        // exactly like this. Decimal has no such values and goes on to require a number.
        if (node.Kind == DocumentNodeKind.String && type != typeof(decimal))
        {
            double special = node.Text switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => throw node.Error($"\"{node.Text}\" is not a number."),
            };
            // The cast to object keeps the float a float: without it both branches would widen to
            // double, and callers that unbox the result as float would fail. The last line of the
            // method does the same.
            return type == typeof(float) ? (object)(float)special : special;
        }
        var text = node.Expect(DocumentNodeKind.Number, "The value").Text!;
        // Parsed directly, since going through double would lose digits. A number too large for
        // decimal throws OverflowException, which ReadMembers turns into a document error.
        if (type == typeof(decimal))
            return decimal.Parse(text, Real, CultureInfo.InvariantCulture);
        var d = double.Parse(text, Real, CultureInfo.InvariantCulture);
        // Narrowing does not throw: 1e39 read for a float member becomes infinity.
        return type == typeof(float) ? (object)(float)d : d;
    }

    private static object ReadEnum(DocumentNode node, Type type)
    {
        // Numbers are range-checked against the underlying type but need not match a named
        // constant, so combined flags can be given as a number.
        if (node.Kind == DocumentNodeKind.Number)
            return Enum.ToObject(type, ReadInteger(node, Enum.GetUnderlyingType(type)));
        var text = node.ExpectString($"A {type.Name}");
        // Names are case-sensitive. TryParse also accepts several names separated by commas and
        // combines their values.
        if (Enum.TryParse(type, text, false, out var value))
            return value!;
        throw node.Error($"\"{text}\" is not a {type.Name} (one of: {string.Join(", ", Enum.GetNames(type))}).");
    }

    private static List<DocumentNode> Fixed(DocumentNode node, int count, string what)
    {
        var items = node.Expect(DocumentNodeKind.Array, what).Items;
        // The count must match exactly; a shorter array is not padded with defaults. The text in
        // what starts the error message.
        if (items.Count != count)
            throw node.Error($"{what} needs {count} numbers, found {items.Count}.");
        return items;
    }

    /// <summary>A number node as a float, for the small descriptors read outside the member reader.</summary>
    internal static float ReadSingle(DocumentNode node) => (float)ReadReal(node, typeof(float));

    private static float[] Floats(DocumentNode node, int count, string what)
    {
        var items = Fixed(node, count, what);
        var values = new float[count];
        for (var i = 0; i < count; i++)
            values[i] = (float)ReadReal(items[i], typeof(float));
        return values;
    }

    /// <summary>
    /// Accepts null, an object with "asset", or an object with "ref" and optionally "component" and
    /// "index". The kind of the member decides which forms it may hold: AnyReference takes both,
    /// the other two kinds only their own.
    /// </summary>
    private static EngineObject? ReadReference(DocumentNode node, SerializedType type, ReadContext context)
    {
        if (node.IsNull)
            return null;
        node.Expect(DocumentNodeKind.Object, "A reference");
        var fieldType = type.ClrType;
        if (node["asset"] is { } assetNode)
        {
            // Also refuses an object that has both "asset" and "ref", so a reference cannot be
            // ambiguous.
            node.RejectUnknownKeys("An asset reference", "asset");
            if (type.Kind == ValueKind.SceneReference)
                throw node.Error($"A {fieldType.Name} is a scene object or component, not an asset.");
            var path = assetNode.ExpectString("\"asset\"");
            // An AnyReference member is declared as EngineObject, which is wider than assets, so
            // the resolver is asked for Asset instead of the declared type.
            var asset = AssetResolvers.Resolve(path, type.Kind == ValueKind.AnyReference ? typeof(Asset) : fieldType);
            if (asset is null)
                EngineLog.LogWarning($"{node.File}:{node.Line}:{node.Column}: no {fieldType.Name} found at '{path}'; the reference is left empty.");
            return asset;
        }
        if (node["ref"] is not { } refNode)
            throw node.Error("A reference needs \"ref\" (an object path) or \"asset\" (an asset path).");
        node.RejectUnknownKeys("A reference", "ref", "component", "index");
        if (type.Kind == ValueKind.AssetReference)
            throw node.Error($"A {fieldType.Name} is an asset, not a scene object.");
        // Holds for data assets and single JSON values, which have no object tree. A null
        // reference has already returned above and stays allowed there.
        if (context.Roots is null)
            throw node.Error("References to scene objects are not allowed in this document.");
        var objectPath = refNode.ExpectString("\"ref\"");
        var obj = ObjectPaths.Find(context.Roots, context.SingleRoot, objectPath)
            ?? throw refNode.Error($"There is no object at '{objectPath}' in this document.");
        // Counts from 0 among the components of the chosen type, not among all components of the
        // object.
        var index = node["index"] is { } indexNode ? (int)ReadInteger(indexNode, typeof(int)) : 0;
        Type componentType;
        if (node["component"] is { } componentNode)
        {
            var resolved = componentNode.ExpectRegisteredType("\"component\"", typeof(Component), "component");
            // A SceneObject member cannot name a component, as no component type is assignable to
            // it. AnyReference skips the check because its EngineObject member can hold any
            // component.
            if (type.Kind == ValueKind.SceneReference && !fieldType.IsAssignableFrom(resolved))
                throw componentNode.Error($"A {resolved.Name} cannot be stored in a {fieldType.Name}.");
            componentType = resolved;
        }
        else if (fieldType == typeof(SceneObject) || fieldType == typeof(EngineObject))
        {
            // With no component named, members of these two types mean the object itself.
            return obj;
        }
        else
        {
            // The declared type picks the component, so a member of a specific component type can
            // leave out "component".
            componentType = fieldType;
        }
        var matches = obj.GetComponents(componentType);
        // The cast to uint folds two checks into one: -1 becomes 4294967295 and fails like an
        // index past the end. With no matching component the length is 0, so even the default
        // index 0 is refused.
        if ((uint)index >= (uint)matches.Length)
            throw node.Error($"'{objectPath}' has no {componentType.Name}{(index > 0 ? " #" + index : string.Empty)}.");
        return matches[index];
    }
}
