/// <summary>Optional distances and snap settings handed to <see cref="UILoopListView.InitListView"/>.</summary>
public sealed class LoopListViewInitParam
{
    public float mDistanceForRecycle0 = 300;
    public float mDistanceForNew0 = 200;
    public float mDistanceForRecycle1 = 300;
    public float mDistanceForNew1 = 200;
    public float mSmoothDumpRate = 0.3f;
    public float mSnapFinishThreshold = 0.01f;
    public float mSnapVecThreshold = 145;
    public float mItemDefaultWithPaddingSize = 20;

    /// <summary>
    /// Makes a new object on each call, so a caller can change the distances it gets without
    /// altering the defaults that the next caller receives.
    /// </summary>
    public static LoopListViewInitParam CopyDefaultInitParam() => new();
}
