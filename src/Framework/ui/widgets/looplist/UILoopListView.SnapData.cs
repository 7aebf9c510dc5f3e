public sealed partial class UILoopListView
{
    /// <summary>The row a loop list snaps to and how far the snap has moved the content.</summary>
    public sealed class SnapData
    {
        public SnapStatus mSnapStatus = SnapStatus.NoTargetSet;
        public int mSnapTargetIndex;
        public float mTargetSnapVal;
        public float mCurSnapVal;

        public void Clear() => mSnapStatus = SnapStatus.NoTargetSet;
    }
}
