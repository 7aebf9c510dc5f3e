namespace GameEngine;

/// <summary>
/// Reads the frame the renderer finished. A texture capture returns the last drawn frame at once; a
/// file capture is written at the end of the current frame, after it was drawn.
/// </summary>
public static class ScreenCapture
{
    private static readonly List<string> PendingPaths = new();
    private static bool _subscribed;

    static ScreenCapture() => Engine.AddResetHandler(() =>
    {
        PendingPaths.Clear();
        _subscribed = false;
    });

    /// <summary>The last drawn frame; throws when no renderer draws the frame.</summary>
    public static Texture2D CaptureScreenshotAsTexture() => RequireRenderer().ToTexture();

    /// <summary>Writes the current frame as PNG to <paramref name="path"/> once it is drawn.</summary>
    public static void CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        RequireRenderer();
        PendingPaths.Add(path);
        if (!Engine.InFrame)
        {
            WritePending();
            return;
        }
        if (!_subscribed)
        {
            _subscribed = true;
            FrameLoop.FrameEnded += OnFrameEnded;
        }
    }

    private static void OnFrameEnded()
    {
        FrameLoop.FrameEnded -= OnFrameEnded;
        _subscribed = false;
        WritePending();
    }

    private static void WritePending()
    {
        if (PendingPaths.Count == 0)
            return;
        var renderer = SkiaRenderer.Active;
        if (renderer is null)
        {
            PendingPaths.Clear();
            return;
        }
        var texture = renderer.ToTexture();
        try
        {
            var png = texture.EncodeToPNG();
            foreach (var path in PendingPaths)
            {
                try
                {
                    var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                    if (!string.IsNullOrEmpty(folder))
                        Directory.CreateDirectory(folder);
                    File.WriteAllBytes(path, png);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    EngineLog.LogException(e);
                }
            }
        }
        finally
        {
            PendingPaths.Clear();
            Objects.DestroyImmediate(texture);
        }
    }

    private static SkiaRenderer RequireRenderer() =>
        SkiaRenderer.Active ?? throw new InvalidOperationException("No renderer draws the frame; enable rendering on the host first.");
}
