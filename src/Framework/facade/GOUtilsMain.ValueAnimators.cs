using GameEngine.UI;
using QuorvaneUI;

public static partial class GOUtilsMain
{
    /// <summary>
    /// Counts the object's text from <paramref name="beginNum"/> to <paramref name="endNum"/>, adding the animator when
    /// missing; a non-empty <paramref name="format"/> becomes its format. Runs on <paramref name="loop"/>, or on the
    /// animator's own update without one.
    /// </summary>
    public static void TextValueTo(SceneObject? obj, float beginNum, float endNum, float duration, string? format, float deltaTime,
        Action? endAction, bool isUpdateByDelta, GameLoop? loop)
    {
        if (!obj.IsAlive())
            return;
        var animator = obj.GetComponent<UITextValueTo>() ?? obj.AddComponent<UITextValueTo>();
        if (!string.IsNullOrEmpty(format))
            animator.SetTextFormat(format);
        animator.ExecValueTo(beginNum, endNum, duration, deltaTime, endAction, isUpdateByDelta, loop);
    }

    /// <summary>Moves the size of the object's scrollbar, adding the animator when missing.</summary>
    public static void ScrollBarValueTo(SceneObject? obj, float beginNum, float endNum, float duration, Action? endAction, bool isUpdateByDelta)
    {
        if (!obj.IsAlive())
            return;
        var animator = obj.GetComponent<UIScrollbarValueTo>() ?? obj.AddComponent<UIScrollbarValueTo>();
        animator.ExecValueTo(beginNum, endNum, duration, 0f, endAction, isUpdateByDelta, null);
    }

    /// <summary>Moves the fill of the object's image, adding the animator when missing.</summary>
    public static void ImageValueTo(SceneObject? obj, float beginPercent, float endPercent, float duration, Action? endAction,
        bool isUpdateByDelta, GameLoop? loop)
    {
        if (!obj.IsAlive())
            return;
        var animator = obj.GetComponent<UIImageValueTo>() ?? obj.AddComponent<UIImageValueTo>();
        animator.ExecValueTo(beginPercent, endPercent, duration, 0f, endAction, isUpdateByDelta, loop);
    }

    /// <summary>Runs the multi-stage bar of the object; adds no bar.</summary>
    public static void MultiImageValueTo(SceneObject? obj, float beginPercent, int beginValueIndex, float endPercent, int endValueIndex,
        float duration, Action? endAction, bool isUpdateByDelta)
    {
        if (obj.IsAlive() && obj.GetComponent<UIMultiImageValueTo>() is { } bar)
            bar.ExecValueTo(beginPercent, beginValueIndex, endPercent, endValueIndex, duration, endAction, isUpdateByDelta);
    }

    /// <summary>Sets the callback the multi-stage bar calls at each stage it enters (forwards or not, and the stage).</summary>
    public static void SetMultiImageSingleEndCallBack(SceneObject? obj, Action<bool, int>? callBack)
    {
        if (obj.IsAlive() && obj.GetComponent<UIMultiImageValueTo>() is { } bar)
            bar.SetSingleEndCallBack(callBack);
    }

    public static void ResetMultiImageValueTo(SceneObject? obj)
    {
        if (obj.IsAlive() && obj.GetComponent<UIMultiImageValueTo>() is { } bar)
            bar.Reset();
    }

    /// <summary>Runs the text on the object's marquee, adding it when missing; see the component form.</summary>
    public static void TextRun(SceneObject? obj, string? content, int runTimes, float moveSpeed, float preWaitTime, float endWaitTime,
        Action? onRunComplete)
    {
        if (!obj.IsAlive())
            return;
        TextRun(obj.GetComponent<UIRunText>() ?? obj.AddComponent<UIRunText>(), content, runTimes, moveSpeed, preWaitTime, endWaitTime, onRunComplete);
    }

    /// <summary>
    /// Runs <paramref name="content"/> max(<paramref name="runTimes"/>, 1) times. A speed of 0 or less keeps the
    /// marquee's own, a negative waiting time its own wait; the completion callback is replaced, also by none.
    /// </summary>
    public static void TextRun(UIRunText? runText, string? content, int runTimes, float moveSpeed, float preWaitTime, float endWaitTime,
        Action? onRunComplete)
    {
        if (!runText.IsAlive())
            return;
        if (moveSpeed > 0)
            runText.moveSpeed = moveSpeed;
        if (preWaitTime >= 0)
            runText.preWaitingTime = preWaitTime;
        if (endWaitTime >= 0)
            runText.endWaitingTime = endWaitTime;
        runText.onTextRunComplete = onRunComplete;
        runText.Run(content ?? "", Math.Max(runTimes, 1));
    }

    /// <summary>Sets the text through the object's size fitter, adding the fitter when missing, so the rectangle fits it.</summary>
    public static void SetSizeFitterText(SceneObject? obj, string? text)
    {
        if (!obj.IsAlive())
            return;
        var fitter = obj.GetComponent<UITextSizeFitter>() ?? obj.AddComponent<UITextSizeFitter>();
        fitter.text = text ?? "";
    }

    /// <summary>The fill amount of the object's image, clamped to 0 to 1.</summary>
    public static void SetImageProgress(SceneObject? gameObject, float progress)
    {
        if (gameObject.IsAlive() && gameObject.GetComponent<Image>() is { } image)
            image.fillAmount = Math.Clamp(progress, 0f, 1f);
    }
}
