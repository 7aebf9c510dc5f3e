using QuorvaneUI;

// The id-addressed commands on value animators, marquees, slide lists and run widgets.
public static partial class ObjectCache
{
    /// <summary>
    /// Counts the target animator's text from <paramref name="beginNum"/> to <paramref name="endNum"/>; a non-empty
    /// <paramref name="format"/> becomes its format first. Runs on <paramref name="loop"/>, or on the animator's own update.
    /// </summary>
    public static void TextValueTo(ObjectCacheKey cacheId, int index, float beginNum, float endNum, float duration, string? format, float deltaTime,
        Action? endAction, bool isUpdateByDelta, GameLoop? loop)
    {
        if (GetComponent<UITextValueTo>(cacheId, index) is not { } animator)
            return;
        if (!string.IsNullOrEmpty(format))
            animator.SetTextFormat(format);
        animator.ExecValueTo(beginNum, endNum, duration, deltaTime, endAction, isUpdateByDelta, loop);
    }

    /// <summary>Stops the target animator, ending it with its end action when <paramref name="fireEnd"/>.</summary>
    public static void StopTextValueTo(ObjectCacheKey cacheId, int index, bool fireEnd) => GetComponent<UITextValueTo>(cacheId, index)?.Stop(fireEnd);

    /// <summary>Runs the text on the target marquee; see <see cref="GOUtilsMain.TextRun(UIRunText?, string?, int, float, float, float, Action?)"/> for what keeps.</summary>
    public static void TextRun(ObjectCacheKey cacheId, int index, string? content, int runTimes, float moveSpeed, float preWaitTime, float endWaitTime,
        Action? onRunComplete) =>
        GOUtilsMain.TextRun(GetComponent<UIRunText>(cacheId, index), content, runTimes, moveSpeed, preWaitTime, endWaitTime, onRunComplete);

    /// <summary>Moves the target animator's scrollbar size, with no step and on its own update.</summary>
    public static void ScrollBarValueTo(ObjectCacheKey cacheId, int index, float beginNum, float endNum, float duration, Action? endAction, bool isUpdateByDelta) =>
        GetComponent<UIScrollbarValueTo>(cacheId, index)?.ExecValueTo(beginNum, endNum, duration, 0f, endAction, isUpdateByDelta, null);

    public static void StopScrollBarValueTo(ObjectCacheKey cacheId, int index, bool fireEnd) => GetComponent<UIScrollbarValueTo>(cacheId, index)?.Stop(fireEnd);

    /// <summary>Moves the target animator's image fill, with no step, on <paramref name="loop"/> or its own update.</summary>
    public static void ImageValueTo(ObjectCacheKey cacheId, int index, float beginNum, float endNum, float duration, Action? endAction, bool isUpdateByDelta,
        GameLoop? loop) =>
        GetComponent<UIImageValueTo>(cacheId, index)?.ExecValueTo(beginNum, endNum, duration, 0f, endAction, isUpdateByDelta, loop);

    public static void StopImageValueTo(ObjectCacheKey cacheId, int index, bool fireEnd) => GetComponent<UIImageValueTo>(cacheId, index)?.Stop(fireEnd);

    /// <summary>Runs the target multi-stage bar from (stage, fraction) to (stage, fraction).</summary>
    public static void MultiImageValueTo(ObjectCacheKey cacheId, int index, float beginPercent, int beginValueIndex, float endPercent, int endValueIndex,
        float duration, Action? endAction, bool isUpdateByDelta) =>
        GetComponent<UIMultiImageValueTo>(cacheId, index)?.ExecValueTo(beginPercent, beginValueIndex, endPercent, endValueIndex, duration, endAction, isUpdateByDelta);

    /// <summary>The callback the target multi-stage bar calls at each stage it enters (forwards or not, and the stage).</summary>
    public static void SetMultiImageSingleEndCallBack(ObjectCacheKey cacheId, int index, Action<bool, int>? callBack) =>
        GetComponent<UIMultiImageValueTo>(cacheId, index)?.SetSingleEndCallBack(callBack);

    public static void ResetMultiImageValueTo(ObjectCacheKey cacheId, int index) => GetComponent<UIMultiImageValueTo>(cacheId, index)?.Reset();

    /// <summary>With <paramref name="isRun"/> the target slide list runs to the item; otherwise it places the item at once.</summary>
    public static void SelectSliderItem(ObjectCacheKey cacheId, int index, int itemIndex, bool isRun)
    {
        if (GetComponent<UISlideList>(cacheId, index) is not { } list)
            return;
        if (isRun)
            list.RunToItem(itemIndex);
        else
            list.SelectItem(itemIndex);
    }

    /// <summary>Starts the target run towards <paramref name="targetIndex"/>; -1 keeps the run length set before.</summary>
    public static void RunEventsBegin(ObjectCacheKey cacheId, int index, int targetIndex) => GetComponent<UIRunEvents>(cacheId, index)?.Begin(targetIndex);

    public static void SetRunEventsCurrentIndex(ObjectCacheKey cacheId, int index, int currentIndex) =>
        GetComponent<UIRunEvents>(cacheId, index)?.SetCurrentIndex(currentIndex);
}
