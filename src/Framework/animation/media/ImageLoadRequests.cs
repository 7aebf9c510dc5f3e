using System.Runtime.CompilerServices;

/// <summary>
/// The latest image load asked for on each target (a UI image, a sprite renderer), whichever loader asked: a load
/// that completes after a later request on the same target sets nothing. Forgotten on an engine reset.
/// </summary>
internal static class ImageLoadRequests
{
    private static ConditionalWeakTable<Component, StrongBox<int>> _latest = new();
    private static int _next;

    static ImageLoadRequests() => Engine.AddResetHandler(static () =>
    {
        _latest = new ConditionalWeakTable<Component, StrongBox<int>>();
        _next = 0;
    });

    /// <summary>Records a new request on the target and returns its number.</summary>
    public static int Begin(Component target)
    {
        var request = ++_next;
        _latest.GetOrCreateValue(target).Value = request;
        return request;
    }

    public static bool IsLatest(Component target, int request) => _latest.TryGetValue(target, out var latest) && latest.Value == request;
}
