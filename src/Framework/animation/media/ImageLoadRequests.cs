using System.Runtime.CompilerServices;
using GameEngine.UI;

/// <summary>
/// The latest image load asked for on each UI image, whichever loader asked: a load that completes after a later
/// request on the same image sets nothing. Forgotten on an engine reset.
/// </summary>
internal static class ImageLoadRequests
{
    private static ConditionalWeakTable<Image, StrongBox<int>> _latest = new();
    private static int _next;

    static ImageLoadRequests() => Engine.AddResetHandler(static () =>
    {
        _latest = new ConditionalWeakTable<Image, StrongBox<int>>();
        _next = 0;
    });

    /// <summary>Records a new request on the image and returns its number.</summary>
    public static int Begin(Image image)
    {
        var request = ++_next;
        _latest.GetOrCreateValue(image).Value = request;
        return request;
    }

    public static bool IsLatest(Image image, int request) => _latest.TryGetValue(image, out var latest) && latest.Value == request;
}
