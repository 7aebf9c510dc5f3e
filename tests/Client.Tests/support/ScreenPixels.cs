using GameEngine;

namespace GameClient.Tests.support;

/// <summary>Reads screenshots the client wrote.</summary>
internal static class ScreenPixels
{
    /// <summary>Pixels within a few steps of the colour, in the screen rectangle [x0, x1) × [y0, y1), rows counted from the bottom.</summary>
    public static int CountNear(Texture2D image, Color32 color, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = image.GetPixel32(x, y);
                if (Math.Abs(p.R - color.R) <= 12 && Math.Abs(p.G - color.G) <= 12 && Math.Abs(p.B - color.B) <= 12)
                    count++;
            }
        }
        return count;
    }
}
