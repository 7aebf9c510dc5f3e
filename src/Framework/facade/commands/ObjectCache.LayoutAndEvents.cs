using GameEngine.UI;

// The id-addressed commands on layout, followers, rectangles, event hubs, action ways and pages.
public static partial class ObjectCache
{
    /// <summary>The target <see cref="UIContentSizeFitter"/> recomputes and applies its size.</summary>
    public static void LayoutUIContentSize(ObjectCacheKey cacheId, int index) => GetComponent<UIContentSizeFitter>(cacheId, index)?.SetLayout();

    /// <summary>Activates the first <paramref name="activeCount"/> direct children of the target's scene object and deactivates the rest.</summary>
    public static void LayoutChildren(ObjectCacheKey cacheId, int index, int activeCount) => GOUtilsMain.LayoutChildren(GetGameObject(cacheId, index), activeCount);

    /// <summary>The target follower follows the component registered at the second pair when that is a transform; otherwise it follows nothing.</summary>
    public static void FollowTarget(ObjectCacheKey cacheId, int index, ObjectCacheKey targetCacheId, int targetIndex)
    {
        if (GetComponent<UIFollower>(cacheId, index) is { } follower)
            follower.target = GetComponent<Transform>(targetCacheId, targetIndex);
    }

    /// <summary>
    /// Whether the world point falls inside the target: a registered UI rectangle decides itself; any other component
    /// asks its scene object's transform, which must be a UI rectangle. False when missing.
    /// </summary>
    public static bool IsPositionInRect(ObjectCacheKey cacheId, int index, float posX, float posY, float posZ) =>
        GetComponent(cacheId, index) switch
        {
            RectTransform rect => GOUtilsMain.IsPositionInRect(rect, posX, posY, posZ),
            { } component => GOUtilsMain.IsPositionInRect(component.SceneObject, posX, posY, posZ),
            null => false,
        };

    /// <summary>The UI toolkit lays out everything under the target rectangle now.</summary>
    public static void RebuildLayout(ObjectCacheKey cacheId, int index)
    {
        if (GetComponent<RectTransform>(cacheId, index) is { } rect)
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    /// <summary>Fires the named event list of the target hub.</summary>
    public static void FireUIEvent(ObjectCacheKey cacheId, int index, string? name) => GetComponent<UIEvent>(cacheId, index)?.FireUIEvent(name);

    /// <summary>The predicate the target hub asks whether a custom event is done.</summary>
    public static void SetCustomEvent(ObjectCacheKey cacheId, int index, Func<string, bool>? customEvent) =>
        GetComponent<UIEvent>(cacheId, index)?.SetCustomEvent(customEvent);

    /// <summary>The target hub forgets every custom event fired so far.</summary>
    public static void ResetCustomEvent(ObjectCacheKey cacheId, int index) => GetComponent<UIEvent>(cacheId, index)?.ResetCustomEvent(null);

    /// <summary>Plays the named way of the target <see cref="ActionSelector"/>; an unknown name plays nothing.</summary>
    public static void SelectActionSelector(ObjectCacheKey cacheId, int index, string? actionName) =>
        GetComponent<ActionSelector>(cacheId, index)?.Select(actionName);

    /// <summary>The target page hides itself in its UI scene, leaving the page stack with <paramref name="popStack"/>.</summary>
    public static void HidePage(ObjectCacheKey cacheId, int index, bool popStack) => GetComponent<UIPage>(cacheId, index)?.HideUIpage(popStack);
}
