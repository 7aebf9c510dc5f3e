using System.Collections;

public static partial class GameUtils
{
    /// <summary>
    /// At the end of the frame, writes the drawn screen to the temporary cache folder as <paramref name="imgKey"/>
    /// (a plain file name): JPEG when it contains ".jpg" (quality 1 to 100, else 75), PNG when it contains ".png";
    /// any other name fails. Then calls <paramref name="callBack"/> with the path and the outcome.
    /// </summary>
    public static void CaptureScreenshot(string imgKey, int quality, Action<string, bool>? callBack)
    {
        var path = GameWebRequest.TemporaryCacheFile(imgKey, nameof(imgKey));
        GameResLoader.INSTANCE.StartRoutine(CaptureRoutine(imgKey, path, quality, callBack));
    }

    private static IEnumerator CaptureRoutine(string imgKey, string path, int quality, Action<string, bool>? callBack)
    {
        yield return new WaitForEndOfFrame();
        var success = false;
        var isJpeg = imgKey.Contains(".jpg", StringComparison.Ordinal);
        if (!isJpeg && !imgKey.Contains(".png", StringComparison.Ordinal))
            QVDebug.Log("Capture Screenshot Failed ImgKey:" + imgKey);
        else if (ReadScreen() is { } screen)
        {
            try
            {
                var image = isJpeg ? screen.EncodeToJPG(quality is >= 1 and <= 100 ? quality : 75) : screen.EncodeToPNG();
                success = GameWebRequest.TryWriteFile(path, image);
            }
            finally
            {
                Objects.DestroyImmediate(screen);
            }
        }
        callBack?.Invoke(path, success);
        QVDebug.Log("Capture Screenshot At Path: " + path);
    }

    /// <summary>The drawn frame as an opaque image (screens have no alpha); null when nothing draws the frame.</summary>
    private static Texture2D? ReadScreen()
    {
        Texture2D screen;
        try
        {
            screen = ScreenCapture.CaptureScreenshotAsTexture();
        }
        catch (InvalidOperationException e)
        {
            EngineLog.LogException(e);
            return null;
        }
        var pixels = screen.GetPixels32();
        for (var i = 0; i < pixels.Length; i++)
            pixels[i].A = 255;
        screen.Apply();
        return screen;
    }
}
