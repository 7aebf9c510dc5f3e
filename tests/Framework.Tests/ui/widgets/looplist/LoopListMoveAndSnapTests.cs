/*
 * Checks jumps to a row and the snapping that settles a row at a chosen point, by reading item
 * positions inside the viewport. Started builds a scene, configures snapping before Init, sets the
 * row count and steps once so that rows exist. Tests then move, scroll, fling or drag, and pump
 * the host until the snap status in CurSnapData says the snap is finished. Viewport positions
 * count down from the top edge: 0 is the top and -300 the bottom.
 */
using System.Numerics;
using TestSupport;

namespace Framework.Tests.ui.widgets.looplist;

[Collection(EngineCollection.Name)]
public sealed class LoopListMoveAndSnapTests
{
    /// <param name="snapPivot">Where rows snap, in the row and in the viewport alike; by default row tops snap to the viewport's top.</param>
    private static LoopListScene Started(int count, bool snap = false, float padding = 5, float rowSize = 100, Vector2? snapPivot = null)
    {
        var scene = new LoopListScene(padding: padding, rowSize: rowSize);
        scene.List.ItemSnapEnable = snap;
        scene.List.ViewPortSnapPivot = scene.List.ItemSnapPivot = snapPivot ?? new Vector2(0, 1);
        // The default size includes the padding, 105 for the usual 100 + 5, and must match the
        // template so that positions estimated for rows not yet created agree with real ones.
        scene.Init(new LoopListViewInitParam { mItemDefaultWithPaddingSize = rowSize + padding });
        scene.List.SetListItemCount(count);
        // Rows are created in the frame update, so without this step ItemList would be empty for
        // the caller.
        scene.Ui.Host.Step();
        return scene;
    }

    private static float TopInViewPort(LoopListScene scene, UILoopListViewItem item) =>
        scene.List.GetItemCornerPosInViewPort(item, ItemCornerEnum.LeftTop).Y;

    [Fact]
    public void A_row_beyond_the_count_moves_to_the_last_row_and_leaves_no_gap_after_it()
    {
        using var scene = Started(50);

        scene.List.MoveToItemIndex(1000, 0);

        Assert.Equal(49, scene.ShownRows()[^1]);
        // The viewport is 300 high, so -300 puts the last row's corner on its bottom edge.
        Assert.Equal(-300f, scene.List.GetItemCornerPosInViewPort(scene.List.ItemList[^1]).Y, 3);
        // Rows dropped by the jump must not stay in the temporary list, where they would still be
        // active.
        Assert.Empty(scene.List.ItemPools[0].mTmpPooledItemList);
    }

    [Fact]
    public void A_move_to_a_middle_row_puts_it_at_the_offset_and_a_move_to_row_zero_leaves_no_gap_before_it()
    {
        using var scene = Started(100);

        // A positive offset pushes the row down from the viewport's top, hence the expected -40.
        scene.List.MoveToItemIndex(30, 40);
        Assert.Equal(-40f, TopInViewPort(scene, scene.List.GetShownItemByItemIndex(30)!), 3);

        // Honouring the offset of 40 here would open a gap above row 0, so the list pulls the row
        // back to 0.
        scene.List.MoveToItemIndex(0, 40);

        Assert.Equal(0f, TopInViewPort(scene, scene.List.GetShownItemByItemIndex(0)!), 3);
        Assert.Equal(0f, scene.Content.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_negative_row_only_stops_the_scroll_and_clears_the_snap()
    {
        using var scene = Started(100, snap: true);
        scene.List.SetSnapTargetItemIndex(3);
        scene.ScrollRect!.velocity = new Vector2(0, 500);
        // Taken before the call, so that the comparison shows a negative index leaves the shown
        // rows alone.
        var rows = scene.ShownRows();

        scene.List.MoveToItemIndex(-1, 0);

        Assert.Equal(SnapStatus.NoTargetSet, scene.List.CurSnapData.mSnapStatus);
        Assert.Equal(Vector2.Zero, scene.ScrollRect.velocity);
        Assert.Equal(rows, scene.ShownRows());
    }

    [Fact]
    public void Of_two_rows_equally_near_the_snap_point_the_earlier_one_is_the_nearest()
    {
        // Rows of 100 without padding, scrolled by 50: the tops of rows 0 and 1 lie 50 above and below the viewport's top.
        using var scene = new LoopListScene(padding: 0);
        scene.List.ItemSnapEnable = true;
        scene.List.ViewPortSnapPivot = scene.List.ItemSnapPivot = new Vector2(0, 1);
        scene.Init(new LoopListViewInitParam { mItemDefaultWithPaddingSize = 100 });
        scene.List.SetListItemCount(100);
        scene.ScrollBy(50);

        // The first frame creates the rows; the second frame's snap step finds the nearest.
        scene.Ui.Host.Step();
        scene.Ui.Host.Step();

        Assert.Equal(0, scene.List.CurSnapNearestItemIndex);
    }

    [Fact]
    public void A_fast_fling_snaps_only_once_it_slows_then_stops_the_scroll_view_and_eases_the_row_in()
    {
        using var scene = Started(100, snap: true, padding: 0);
        var nearest = new List<int>();
        var finished = new List<int>();
        scene.List.mOnSnapNearestChanged = (list, item) => nearest.Add(item.itemIndex);
        scene.List.mOnSnapItemFinished = (list, item) => finished.Add(item.itemIndex);
        // Rows are 100 long without padding, so the scroll leaves row 10's top 30 above the
        // viewport's top, off any snap position.
        scene.ScrollBy(1030);
        scene.ScrollRect!.velocity = new Vector2(0, 1000);

        scene.Ui.Host.Step();

        // One frame later the scroll is still too fast, so no target has been chosen yet.
        Assert.Equal(SnapStatus.NoTargetSet, scene.List.CurSnapData.mSnapStatus);
        Assert.True(scene.Ui.Host.PumpUntil(() => scene.List.CurSnapData.mSnapStatus == SnapStatus.SnapMoveFinish));

        // The row reached depends on how far the fling carries, so the test reads the index from
        // the list instead of fixing it.
        var target = scene.List.GetShownItemByItemIndex(scene.List.CurSnapNearestItemIndex)!;
        Assert.Equal(0f, TopInViewPort(scene, target), 1);
        Assert.Equal(Vector2.Zero, scene.ScrollRect.velocity);
        Assert.Equal(new[] { target.itemIndex }, finished);
        Assert.Equal(target.itemIndex, nearest[^1]);
        // Keeps the frames running to show that a finished snap is not reported again.
        scene.Ui.Hold(10, 1.0 / 60);
        Assert.Single(finished);
    }

    [Fact]
    public void A_snap_the_scroll_range_holds_back_leaves_the_content_and_finishes_without_a_report()
    {
        // Centres snap, rows of 90: at rest, row 1's centre (140 below the top) is the nearest to the viewport's
        // (150), and bringing it there would pull the content 10 past the list's start.
        using var scene = Started(100, snap: true, rowSize: 90, snapPivot: new Vector2(0.5f));
        var finished = new List<int>();
        scene.List.mOnSnapItemFinished = (list, item) => finished.Add(item.itemIndex);

        Assert.True(scene.Ui.Host.PumpUntil(() => scene.List.CurSnapData.mSnapStatus == SnapStatus.SnapMoveFinish));

        // Rows of 90 with padding 5 repeat every 95, so the centres lie at 45, 140 and 235, which
        // are 105, 10 and 85 away from 150.
        Assert.Equal(1, scene.List.CurSnapNearestItemIndex);
        Assert.Equal(0f, scene.Content.LocalPosition.Y);
        Assert.Empty(finished);
        // Moved on, the row can reach the snap point: that snap is reported.
        scene.ScrollBy(300);
        // The status still says finished from the first snap; without clearing it PumpUntil would
        // return at once.
        scene.List.ClearSnapData();
        Assert.True(scene.Ui.Host.PumpUntil(() => scene.List.CurSnapData.mSnapStatus == SnapStatus.SnapMoveFinish));
        var row = scene.List.GetShownItemByItemIndex(Assert.Single(finished))!;
        // Half of the 90 row is 45, so top minus 45 is the row's centre, expected at the
        // viewport's middle, -150.
        Assert.Equal(-150f, scene.List.GetItemCornerPosInViewPort(row, ItemCornerEnum.LeftTop).Y - 45, 1);
    }

    [Fact]
    public void Finishing_a_snap_at_once_does_nothing_during_a_drag_and_finishes_it_otherwise()
    {
        using var scene = Started(100, snap: true, padding: 0);
        scene.ScrollBy(40);
        // The pointer stays pressed through the next checks, so the list is in a drag when the
        // snap is asked to finish.
        scene.Ui.Press(300, 250);
        scene.Ui.MoveTo(300, 270);
        scene.Ui.MoveTo(300, 290);
        Assert.True(scene.List.IsDraging);
        var during = scene.Content.LocalPosition;

        scene.List.FinishSnapImmediately();

        Assert.Equal(during, scene.Content.LocalPosition);
        scene.Ui.Release(300, 290);
        // Removes the speed left by the drag, since a moving scroll view would keep the snap from
        // choosing a target.
        scene.ScrollRect!.StopMovement();
        scene.List.ForceSnapUpdateCheck();
        scene.List.FinishSnapImmediately();

        Assert.Equal(SnapStatus.SnapMoveFinish, scene.List.CurSnapData.mSnapStatus);
        Assert.NotEqual(during, scene.Content.LocalPosition);
    }
}
