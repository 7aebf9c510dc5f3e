/*
 * Checks the plane geometry and colour parsing of UGameFormula, with inputs chosen at the edges:
 * angles that wrap, points that differ in z, and texts that are not colours.
 */
using System.Numerics;

namespace Framework.Tests.core.maths;

public sealed class UGameFormulaTests
{
    [Theory]
    [InlineData(0, -1, 270f)]
    [InlineData(1, 0, 0f)]
    [InlineData(0, 1, 90f)]
    [InlineData(-1, -1, 225f)]
    [InlineData(1, -1e-7f, 0f)]
    public void GetPosAngle_is_in_degrees_from_0_to_360(float x, float y, float expected)
    {
        // The two z values differ on purpose, since only x and y may count. In the last case the
        // raw angle is about -0.0000057 degrees; adding 360 in float rounds to exactly 360, which
        // has to come out as 0 to stay below the upper bound.
        var angle = UGameFormula.GetPosAngle(new Vector3(0, 0, 9), new Vector3(x, y, -9));

        Assert.Equal(expected, angle, 3);
        Assert.True(angle is >= 0 and < 360, $"{angle} is outside [0, 360)");
    }

    [Fact]
    public void GetPosDistance_ignores_z()
    {
        // With z counted, the distance would be about 11.2 and not 5.
        Assert.Equal(5f, UGameFormula.GetPosDistance(new Vector3(0, 0, 5), new Vector3(3, 4, -5)));
    }

    [Theory]
    [InlineData("ff0000", 1f, 0f, 0f, 1f)]
    [InlineData("#ff0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("#00f", 0f, 0f, 1f, 1f)]
    [InlineData("", 0f, 0f, 0f, 1f)]
    [InlineData(null, 0f, 0f, 0f, 1f)]
    [InlineData("not a colour", 0f, 0f, 0f, 1f)]
    [InlineData("#12345", 0f, 0f, 0f, 1f)]
    public void GetColor_parses_html_hex_or_gives_black(string? text, float r, float g, float b, float a)
    {
        // The hash sign is optional, three digits are the short form, and an eighth-digit pair
        // sets alpha (80 hex is 128). Null, empty or unreadable text gives opaque black and does
        // not raise.
        Assert.Equal(new Color(r, g, b, a), UGameFormula.GetColor(text));
    }
}
