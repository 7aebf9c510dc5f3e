/*
 * Checks the arithmetic that maps row indices to positions and back, without an engine scene. The
 * manager keeps rows in groups of a hundred, each with a start position, so a size change leaves
 * later groups stale until they are brought up to date. Rows builds a manager with uniform known
 * sizes, from which the tests derive positions and totals by hand.
 */
namespace Framework.Tests.ui.widgets.looplist;

public sealed class UIListViewItemPosMgrTests
{
    /// <summary>
    /// The default size of 20 differs from the sizes the tests set, so a row that lost its known
    /// size would show up in the totals.
    /// </summary>
    private static UIListViewItemPosMgr Rows(int count, float size)
    {
        var manager = new UIListViewItemPosMgr(20);
        manager.SetItemMaxCount(count);
        for (var i = 0; i < count; i++)
            manager.SetItemSize(i, size);
        return manager;
    }

    [Fact]
    public void Rows_are_grouped_by_a_hundred_and_a_smaller_count_drops_the_surplus_but_keeps_known_sizes()
    {
        var manager = Rows(250, 10);

        Assert.Equal(new[] { 100, 100, 50 }, manager.mItemSizeGroupList.ConvertAll(g => g.mItemCount));
        Assert.Equal(2500f, manager.mTotalSize);

        manager.SetItemMaxCount(200);

        Assert.Equal(new[] { 100, 100 }, manager.mItemSizeGroupList.ConvertAll(g => g.mItemCount));
        // 200 rows at their known size of 10 make 2000; had they fallen back to the default of 20,
        // the total would be 4000.
        Assert.Equal(2000f, manager.mTotalSize);
        manager.SetItemMaxCount(0);
        Assert.Empty(manager.mItemSizeGroupList);
        Assert.Equal(0f, manager.mTotalSize);
    }

    /// <summary>
    /// Row 1 covers 100 to 200 with its end included, so 200 belongs to it and not to row 2.
    /// Positions before the start or past the end at 300 give row 0 at 0.
    /// </summary>
    [Theory]
    [InlineData(250, 2, 200)]
    [InlineData(200, 1, 100)]
    [InlineData(0, 0, 0)]
    [InlineData(300, 2, 200)]
    [InlineData(301, 0, 0)]
    [InlineData(-5, 0, 0)]
    public void A_position_finds_its_row_the_middle_row_winning_on_a_boundary(float pos, int row, float start)
    {
        var manager = Rows(3, 100);
        // The odd starting values prove that both results are written even when the position lies
        // outside the rows.
        int index = -7;
        float itemPos = -7;

        manager.GetItemIndexAndPosAtGivenPos(pos, ref index, ref itemPos);

        Assert.Equal((row, start), (index, itemPos));
    }

    [Fact]
    public void A_size_change_moves_every_later_row_across_groups()
    {
        var manager = Rows(250, 10);
        // The 30 added in the first group shifts row 200, two groups on, from 2000 to 2030. No
        // Update runs in between, so the lookups have to deal with stale groups themselves.
        manager.SetItemSize(5, 40);
        int index = 0;
        float itemPos = 0;

        Assert.Equal(2030f, manager.GetItemPos(200));
        Assert.Equal(40f, manager.GetItemPos(6) - manager.GetItemPos(5));
        manager.GetItemIndexAndPosAtGivenPos(2035, ref index, ref itemPos);
        Assert.Equal((200, 2030f), (index, itemPos));
        Assert.Equal(2530f, manager.mTotalSize);
    }

    [Fact]
    public void A_frame_update_brings_at_most_two_stale_groups_up_to_date()
    {
        var manager = Rows(400, 10);
        manager.Update(false);
        Assert.Equal(2, manager.mDirtyBeginIndex);
        manager.Update(false);
        // Four groups exist, so an index of 4 lies past the last one and means that none is stale.
        Assert.Equal(4, manager.mDirtyBeginIndex);
        Assert.Equal(3000f, manager.mItemSizeGroupList[3].mGroupStartPos);

        // Row 150 is in group 1, so the update covers groups 1 and 2 and stops at 3. Group 3 keeps
        // its old start of 3000 until a later update moves it to 3020.
        manager.SetItemSize(150, 30);
        manager.Update(false);

        Assert.Equal(3, manager.mDirtyBeginIndex);
        Assert.Equal(2020f, manager.mItemSizeGroupList[2].mGroupStartPos);
        Assert.Equal(3000f, manager.mItemSizeGroupList[3].mGroupStartPos);
    }

    [Fact]
    public void Unmeasured_rows_take_the_default_size()
    {
        var manager = new UIListViewItemPosMgr(20);
        manager.SetItemMaxCount(150);
        manager.SetItemSize(0, 50);

        // One row of 50 and 149 at the default of 20 make 3030.
        Assert.Equal(3030f, manager.mTotalSize);
        Assert.Equal(50f + 20 * 119, manager.GetItemPos(120));
    }
}
