/*
 * Copies the saved members of one object onto another of the same type, following the copy steps
 * cached on its SerializedType. A step either runs a direct delegate or sends the value through
 * Copy, which rebuilds arrays, lists and composites and returns to CopyMembers for the members of
 * a composite. The depth travels along both methods and stops endless nesting.
 */
using System.Collections;

namespace GameEngine;

/// <summary>
/// Deep-copies saved members for Instantiate: containers and plain types are copied, references to
/// engine objects are mapped through the copy's map (inside the copied tree) or kept (outside it).
/// </summary>
internal static class ValueCopier
{
    private const int MaxDepth = 32;

    public static void CopyMembers(object source, object target, SerializedType type, CopyMap map, int depth = 0)
    {
        var steps = type.CopySteps;
        for (var i = 0; i < steps.Length; i++)
        {
            var (direct, member) = steps[i];
            if (direct is not null)
                direct(source, target);
            else
                member!.SetValue(target, Copy(member.GetValue(source), member.Type, map, depth));
        }
    }

    private static object? Copy(object? value, SerializedType type, CopyMap map, int depth)
    {
        if (value is null)
            return null;
        // A member's own value has depth 0 and each container or composite adds one, so depth 32
        // still passes and 33 throws. Nulls return earlier and never count.
        if (depth > MaxDepth)
            throw new InvalidOperationException($"Saved values nest more than {MaxDepth} levels deep (a {type.ClrType.Name} refers to itself?).");
        switch (type.Kind)
        {
            case ValueKind.Array:
            {
                var source = (Array)value;
                var copy = Array.CreateInstance(type.Element.ClrType, source.Length);
                for (var i = 0; i < source.Length; i++)
                    copy.SetValue(Copy(source.GetValue(i), type.Element, map, depth + 1), i);
                return copy;
            }
            case ValueKind.List:
            {
                var copy = (IList)Activator.CreateInstance(type.ClrType)!;
                foreach (var item in (IList)value)
                    copy.Add(Copy(item, type.Element, map, depth + 1));
                return copy;
            }
            case ValueKind.SceneReference:
            case ValueKind.AssetReference:
            case ValueKind.AnyReference:
                // No counterpart in the map means the object lies outside the copied tree, so both
                // copies share it.
                return map.CopyOf((EngineObject)value) ?? value;
            case ValueKind.Composite:
            {
                (value as ISerializationCallbacks)?.OnBeforeSerialize();
                var copy = type.CreateInstance();
                // A struct is boxed here, and its members are set inside that box, so the filled
                // box is what gets returned.
                CopyMembers(value, copy, type, map, depth + 1);
                (copy as ISerializationCallbacks)?.OnAfterDeserialize();
                return copy;
            }
            default:
                return value;
        }
    }
}
