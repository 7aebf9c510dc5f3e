namespace GameEngine;

/// <summary>
/// The screen the frames are shown on, in pixels. The host sets the size at start-up and on every resize;
/// the safe area follows the full screen unless the host sets one, and the orientation follows the aspect.
/// Headless default: 1280 x 720 at 96 dpi.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const float DefaultDpi = 96f;

    private static Rect? _customSafeArea;

    static Screen() => Engine.AddResetHandler(ResetState);

    public static int width { get; private set; } = DefaultWidth;

    public static int height { get; private set; } = DefaultHeight;

    public static float dpi { get; private set; } = DefaultDpi;

    /// <summary>The part of the screen not covered by notches or system bars (y grows upwards from the bottom).</summary>
    public static Rect safeArea => _customSafeArea ?? new Rect(0, 0, width, height);

    public static ScreenOrientation orientation =>
        width >= height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    /// <summary>Sets the screen size (host: at start-up and on a resize).</summary>
    public static void SetSize(int newWidth, int newHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newHeight);
        width = newWidth;
        height = newHeight;
    }

    /// <summary>Sets the pixel density the host reports.</summary>
    public static void SetDpi(float newDpi)
    {
        if (!(newDpi > 0) || float.IsInfinity(newDpi))
            throw new ArgumentOutOfRangeException(nameof(newDpi), newDpi, "Dots per inch must be a positive number.");
        dpi = newDpi;
    }

    /// <summary>Sets a safe area inside the screen, or with null makes it the full screen again.</summary>
    public static void SetSafeArea(Rect? area) => _customSafeArea = area;

    private static void ResetState()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        dpi = DefaultDpi;
        _customSafeArea = null;
    }
}
