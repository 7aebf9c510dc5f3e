namespace GameEngine.Desktop;

/// <summary>
/// Checks, before a window opens, that there is an X display to open it on: the window library here speaks
/// only X11, and opening a window without a usable display crashes inside it.
/// </summary>
public static class DesktopDisplay
{
    /// <summary>Null when the display named in <c>DISPLAY</c> opens; else why there is no usable display.</summary>
    public static string? FindProblem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display: DISPLAY is unset."
                : "Only a Wayland display is set (WAYLAND_DISPLAY); the window needs an X display: set DISPLAY (XWayland gives one).";
        }
        nint connection;
        try
        {
            connection = XLib.XOpenDisplay(display);
        }
        catch (DllNotFoundException)
        {
            return "The X client library (libX11.so.6) is not installed; scripts/setup.sh installs it.";
        }
        if (connection == 0)
            return $"Cannot open the display '{display}' named in DISPLAY.";
        XLib.XCloseDisplay(connection);
        return null;
    }
}
