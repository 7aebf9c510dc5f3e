using System.Globalization;
using System.Numerics;

/// <summary>Colour from text, and distance and angle between two points of the x-y plane.</summary>
public static class UGameFormula
{
    /// <summary>An HTML colour ("#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA", the "#" optional); opaque black otherwise.</summary>
    public static Color GetColor(string? strColor)
    {
        if (string.IsNullOrEmpty(strColor))
            return Color.Black;
        var hex = strColor.StartsWith('#') ? strColor.AsSpan(1) : strColor.AsSpan();
        return TryParseHex(hex, out var color) ? color : Color.Black;
    }

    /// <summary>The distance in the x-y plane; z is ignored.</summary>
    public static float GetPosDistance(Vector3 startPos, Vector3 endPos)
    {
        var dx = endPos.X - startPos.X;
        var dy = endPos.Y - startPos.Y;
        return (float)Math.Sqrt((double)dx * dx + (double)dy * dy);
    }

    /// <summary>The angle of the vector from start to end in degrees, in [0, 360); z is ignored.</summary>
    public static float GetPosAngle(Vector3 startPos, Vector3 endPos)
    {
        var angle = (float)(Math.Atan2(endPos.Y - startPos.Y, endPos.X - startPos.X) * 180 / 3.141592653589793);
        if (angle < 0)
            angle += 360;
        return angle;
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = Color.Black;
        if (hex.Length is not (3 or 4 or 6 or 8)
            || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            return false;
        var shortForm = hex.Length <= 4;
        var hasAlpha = hex.Length is 4 or 8;
        var channels = hex.Length / (shortForm ? 1 : 2);
        Span<float> rgba = [0, 0, 0, 1];
        for (var i = 0; i < channels; i++)
        {
            var shift = (channels - 1 - i) * (shortForm ? 4 : 8);
            var component = shortForm ? (value >> shift & 0xF) * 17 : value >> shift & 0xFF;
            rgba[i] = component / 255f;
        }
        if (!hasAlpha)
            rgba[3] = 1;
        color = new Color(rgba[0], rgba[1], rgba[2], rgba[3]);
        return true;
    }
}
