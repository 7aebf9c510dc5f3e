using System.Numerics;

/// <summary>Colour from text, and distance and angle between two points of the x-y plane.</summary>
public static class UGameFormula
{
    /// <summary>The engine's HTML colour of the text, with "#" put in front when missing; opaque black otherwise.</summary>
    public static Color GetColor(string? strColor)
    {
        if (string.IsNullOrEmpty(strColor))
            return Color.Black;
        var html = strColor.StartsWith('#') ? strColor : "#" + strColor;
        return HtmlColor.TryParse(html, out var color) ? color : Color.Black;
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
        // A tiny negative angle plus 360 rounds to 360 in float, which is 0 again on the circle.
        if (angle >= 360)
            angle -= 360;
        return angle;
    }
}
