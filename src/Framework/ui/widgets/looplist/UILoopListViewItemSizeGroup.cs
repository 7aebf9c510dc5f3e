/// <summary>Sizes and starts of up to 100 consecutive rows of a loop list; starts are recomputed lazily from the first stale row.</summary>
public sealed class UILoopListViewItemSizeGroup
{
    public float[] mItemSizeArray = null!;
    public float[] mItemStartPosArray = null!;
    public int mItemCount;
    /// <summary>
    /// First row whose start is stale. At or above mItemCount the starts are up to date.
    /// </summary>
    private int mDirtyBeginIndex = UIListViewItemPosMgr.mItemMaxCountPerGroup;
    public float mGroupSize;
    public float mGroupStartPos;
    public float mGroupEndPos;
    public int mGroupIndex;
    private readonly float mItemDefaultSize;

    public UILoopListViewItemSizeGroup(int index, float itemDefaultSize)
    {
        mGroupIndex = index;
        mItemDefaultSize = itemDefaultSize;
        Init();
    }

    public bool IsDirty => mDirtyBeginIndex < mItemCount;

    public void Init()
    {
        const int count = UIListViewItemPosMgr.mItemMaxCountPerGroup;
        mItemSizeArray = new float[count];
        if (mItemDefaultSize != 0)
            Array.Fill(mItemSizeArray, mItemDefaultSize);
        mItemStartPosArray = new float[count];
        mItemCount = count;
        mGroupSize = mItemDefaultSize * count;
        // With a default size of 0, the zeroed starts are already right, so nothing needs
        // recomputing.
        mDirtyBeginIndex = mItemDefaultSize != 0 ? 0 : count;
    }

    /// <summary>
    /// Item starts are relative to the group, so moving the group needs no change to them. Call
    /// UpdateAllItemStartPos first if the group is dirty.
    /// </summary>
    public float GetItemStartPos(int index) => mGroupStartPos + mItemStartPosArray[index];

    /// <summary>Stores a row's size and returns by how much the group grew.</summary>
    public float SetItemSize(int index, float size)
    {
        var old = mItemSizeArray[index];
        if (old == size)
            return 0;
        // The row's growth, for example 30 when 20 becomes 50, also shifts whatever follows the
        // group, which the caller has to handle.
        mItemSizeArray[index] = size;
        if (index < mDirtyBeginIndex)
            mDirtyBeginIndex = index;
        var change = size - old;
        mGroupSize += change;
        return change;
    }

    public void SetItemCount(int count)
    {
        if (mItemCount == count)
            return;
        // The arrays keep their full length. Raising a clean group from 40 to 60 rows makes it
        // dirty, as the stale index is still 40.
        mItemCount = count;
        RecalcGroupSize();
    }

    public void RecalcGroupSize()
    {
        mGroupSize = 0;
        for (var i = 0; i < mItemCount; i++)
            mGroupSize += mItemSizeArray[i];
    }

    public int GetItemIndexByPos(float pos)
    {
        // The position is relative to the group, and the starts must be current for the search to
        // work. Both ends of a row count as inside: with three rows of 20, position 40 returns row
        // 1, probed first, although row 2 starts there. Positions outside give -1.
        if (mItemCount == 0)
            return -1;
        var low = 0;
        var high = mItemCount - 1;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            var start = mItemStartPosArray[middle];
            if (pos < start)
                high = middle - 1;
            else if (pos > start + mItemSizeArray[middle])
                low = middle + 1;
            else
                return middle;
        }
        return -1;
    }

    public void UpdateAllItemStartPos()
    {
        if (mDirtyBeginIndex >= mItemCount)
            return;
        // Row 0 starts at 0, so the running sum begins at row 1.
        for (var i = Math.Max(mDirtyBeginIndex, 1); i < mItemCount; i++)
            mItemStartPosArray[i] = mItemStartPosArray[i - 1] + mItemSizeArray[i - 1];
        mDirtyBeginIndex = mItemCount;
    }
}
