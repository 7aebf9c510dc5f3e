/*
 * Picks a parser by the requested type's code and returns the result boxed, with null or malformed
 * text falling back to that type's zero instead of throwing.
 */
using System.Globalization;

namespace UDesign;

/// <summary>Reads the invariant text form of a primitive value; text that does not parse gives the type's zero.</summary>
internal static class PrimitiveText
{
    private const NumberStyles Integer = NumberStyles.Integer;
    /// <summary>
    /// Accepts group separators as well as a sign, decimal point and exponent, so "1,234.5" reads
    /// as 1234.5.
    /// </summary>
    private const NumberStyles Real = NumberStyles.Float | NumberStyles.AllowThousands;

    public static object Parse(string? text, Type type)
    {
        var c = CultureInfo.InvariantCulture;
        // An enum type has the code of its underlying integer and comes back as that integer. An
        // integer out of range gives zero, so "300" as a byte is 0; a type without its own arm
        // ignores the text.
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => bool.TryParse(text, out var b) && b,
            TypeCode.Char => char.TryParse(text, out var ch) ? ch : '\0',
            TypeCode.SByte => sbyte.TryParse(text, Integer, c, out var sb) ? sb : (sbyte)0,
            TypeCode.Byte => byte.TryParse(text, Integer, c, out var by) ? by : (byte)0,
            TypeCode.Int16 => short.TryParse(text, Integer, c, out var s) ? s : (short)0,
            TypeCode.UInt16 => ushort.TryParse(text, Integer, c, out var us) ? us : (ushort)0,
            TypeCode.Int32 => int.TryParse(text, Integer, c, out var i) ? i : 0,
            TypeCode.UInt32 => uint.TryParse(text, Integer, c, out var ui) ? ui : 0u,
            TypeCode.Int64 => long.TryParse(text, Integer, c, out var l) ? l : 0L,
            TypeCode.UInt64 => ulong.TryParse(text, Integer, c, out var ul) ? ul : 0UL,
            TypeCode.Single => float.TryParse(text, Real, c, out var f) ? f : 0f,
            TypeCode.Double => double.TryParse(text, Real, c, out var d) ? d : 0d,
            _ => Activator.CreateInstance(type)!,
        };
    }
}
