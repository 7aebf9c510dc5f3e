namespace GameEngine;

/// <summary>
/// The size in pixels of the frame the engine draws: set by the host's renderer, 1280×720 until one exists.
/// Screen-space canvases and cameras without a target texture measure themselves against it.
/// </summary>
internal static class Display
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    static Display() => Engine.AddResetHandler(ResetState);

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Frame size must be positive, got {width}x{height}.");
        Width = width;
        Height = height;
    }

    private static void ResetState()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
    }
}
