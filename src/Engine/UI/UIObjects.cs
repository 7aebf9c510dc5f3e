namespace GameEngine.UI;

/// <summary>Helpers shared by UI components.</summary>
internal static class UIObjects
{
    /// <summary>The object's rect transform, swapping a plain transform for one the first time a UI component needs it.</summary>
    public static RectTransform EnsureRectTransform(SceneObject obj)
    {
        if (obj.Transform is RectTransform rt)
            return rt;
        var replacement = new RectTransform();
        obj.ReplaceTransform(replacement);
        replacement.AdoptPlacement();
        return replacement;
    }
}
