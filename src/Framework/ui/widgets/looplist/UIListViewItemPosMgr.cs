/// <summary>Every row's size and start of a loop list, kept in groups of 100 so one size change costs one group's sums.</summary>
public sealed class UIListViewItemPosMgr
{
    public const int mItemMaxCountPerGroup = 100;
    public readonly List<UILoopListViewItemSizeGroup> mItemSizeGroupList = new();
    /// <summary>
    /// First group whose positions are stale; the groups before it are current. A value at or past
    /// the group count means nothing is left to update.
    /// </summary>
    public int mDirtyBeginIndex = int.MaxValue;
    public float mTotalSize;
    public float mItemDefaultSize;

    public UIListViewItemPosMgr(float itemDefaultSize) => mItemDefaultSize = itemDefaultSize;

    /// <summary>
    /// Resizes the group list at its end and keeps the groups that remain. For 250 rows it needs
    /// (250 + 99) / 100 = 3 groups, the last holding 50 rows.
    /// </summary>
    public void SetItemMaxCount(int maxCount)
    {
        var groupCount = maxCount == 0 ? 0 : (maxCount + mItemMaxCountPerGroup - 1) / mItemMaxCountPerGroup;
        var lastCount = maxCount % mItemMaxCountPerGroup;
        // A remainder of 0 means the last group is full: 200 rows give two groups of 100. With no
        // rows there is no group, and the value goes unused.
        if (lastCount == 0)
            lastCount = mItemMaxCountPerGroup;
        if (mItemSizeGroupList.Count > groupCount)
            mItemSizeGroupList.RemoveRange(groupCount, mItemSizeGroupList.Count - groupCount);
        while (mItemSizeGroupList.Count < groupCount)
            mItemSizeGroupList.Add(new UILoopListViewItemSizeGroup(mItemSizeGroupList.Count, mItemDefaultSize));
        mTotalSize = 0;
        for (var i = 0; i < mItemSizeGroupList.Count; i++)
        {
            var group = mItemSizeGroupList[i];
            group.SetItemCount(i == mItemSizeGroupList.Count - 1 ? lastCount : mItemMaxCountPerGroup);
            mTotalSize += group.mGroupSize;
        }
        mDirtyBeginIndex = 0;
    }

    public void SetItemSize(int itemIndex, float size)
    {
        var groupIndex = itemIndex / mItemMaxCountPerGroup;
        var change = mItemSizeGroupList[groupIndex].SetItemSize(itemIndex % mItemMaxCountPerGroup, size);
        if (change == 0)
            return;
        // The mark only moves down, because a changed size shifts every later group. The total is
        // corrected at once, while positions wait for Update.
        if (groupIndex < mDirtyBeginIndex)
            mDirtyBeginIndex = groupIndex;
        mTotalSize += change;
    }

    public float GetItemPos(int itemIndex)
    {
        // A start depends on the sizes of all rows before it, so stale groups are brought up to
        // date first. The index must lie within the row count.
        Update(true);
        return mItemSizeGroupList[itemIndex / mItemMaxCountPerGroup].GetItemStartPos(itemIndex % mItemMaxCountPerGroup);
    }

    /// <summary>
    /// Finds the row at a position, such as row 37 of group 2, which is 237. Both results stay 0
    /// when no group or row matches, so that answer looks the same as row 0.
    /// </summary>
    public void GetItemIndexAndPosAtGivenPos(float pos, ref int index, ref float itemPos)
    {
        Update(true);
        index = 0;
        itemPos = 0;
        var low = 0;
        var high = mItemSizeGroupList.Count - 1;
        UILoopListViewItemSizeGroup? found = null;
        // Binary search, which relies on the groups lying end to end in ascending order. Both ends
        // count as inside, so a position on a shared border goes to whichever group is probed
        // first.
        while (low <= high)
        {
            var middle = (low + high) / 2;
            var group = mItemSizeGroupList[middle];
            if (pos < group.mGroupStartPos)
                high = middle - 1;
            else if (pos > group.mGroupEndPos)
                low = middle + 1;
            else
            {
                found = group;
                break;
            }
        }
        if (found is null)
            return;
        var row = found.GetItemIndexByPos(pos - found.mGroupStartPos);
        if (row < 0)
            return;
        index = row + found.mGroupIndex * mItemMaxCountPerGroup;
        itemPos = found.GetItemStartPos(row);
    }

    /// <summary>Brings stale group positions up to date: all of them, or at most two per call.</summary>
    public void Update(bool updateAll)
    {
        var count = mItemSizeGroupList.Count;
        if (count == 0 || mDirtyBeginIndex >= count)
            return;
        var done = 0;
        for (var i = mDirtyBeginIndex; i < count; i++)
        {
            // Advanced along with the loop, so a partial update resumes at the first untouched
            // group and a full one leaves the mark at the group count.
            mDirtyBeginIndex++;
            var group = mItemSizeGroupList[i];
            group.UpdateAllItemStartPos();
            // Taken from the previous group's end, which is why groups must be updated in
            // ascending order.
            group.mGroupStartPos = i == 0 ? 0 : mItemSizeGroupList[i - 1].mGroupEndPos;
            group.mGroupEndPos = group.mGroupStartPos + group.mGroupSize;
            done++;
            if (!updateAll && done >= 2)
                break;
        }
    }
}
