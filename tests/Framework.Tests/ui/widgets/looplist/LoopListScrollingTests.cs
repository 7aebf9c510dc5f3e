/*
 * Drives a list in an engine scene and checks which rows exist, where they sit, and how they are
 * recycled when the view scrolls, the pointer drags or the item count changes. Started sets the
 * count and then runs one frame, because rows are created by the frame step and not by the count
 * call. The tests then scroll or send pointer input, step again and read the shown rows back.
 * Engine state such as the time scale is static, so the class joins the engine collection, whose
 * tests xUnit does not run in parallel with one another.
 */
using TestSupport;

namespace Framework.Tests.ui.widgets.looplist;

[Collection(EngineCollection.Name)]
public sealed class LoopListScrollingTests
{
    /// <summary>
    /// The caller owns the returned scene and has to dispose it. A count of -1 asks for a list
    /// without an end.
    /// </summary>
    private static LoopListScene Started(LoopListArrangeType arrangement = LoopListArrangeType.TopToBottom, int count = 100,
        float padding = 5, float rowSize = 100)
    {
        var scene = new LoopListScene(arrangement, padding: padding, rowSize: rowSize);
        // Unmeasured rows are assumed to have their real size, so positions do not shift as rows get measured.
        scene.Init(new LoopListViewInitParam { mItemDefaultWithPaddingSize = rowSize + padding });
        scene.List.SetListItemCount(count);
        scene.Ui.Host.Step();
        return scene;
    }

    /// <summary>
    /// Checks that the shown indices run on without a gap, and that the position manager and the
    /// row transforms, which each hold a row's place, agree to three decimals.
    /// </summary>
    private static void AssertLaidOutInOrder(LoopListScene scene)
    {
        var rows = scene.ShownRows();
        for (var i = 1; i < rows.Length; i++)
            Assert.Equal(rows[i - 1] + 1, rows[i]);
        var manager = scene.List.ItemPosMgr;
        foreach (var item in scene.List.ItemList)
        {
            var leading = scene.List.IsVertList ? item.Transform.LocalPosition.Y : item.Transform.LocalPosition.X;
            // Manager positions grow from 0 along the list, while local coordinates fall in
            // top-to-bottom and right-to-left lists: row 9 at 945 has a local Y of -945 when the
            // list runs down.
            var direction = scene.List.ArrangeType is LoopListArrangeType.BottomToTop or LoopListArrangeType.LeftToRight ? 1 : -1;
            Assert.Equal(manager.GetItemPos(item.itemIndex), direction * leading, 3);
        }
    }

    [Theory]
    [InlineData(LoopListArrangeType.TopToBottom)]
    [InlineData(LoopListArrangeType.BottomToTop)]
    [InlineData(LoopListArrangeType.LeftToRight)]
    [InlineData(LoopListArrangeType.RightToLeft)]
    public void Scrolling_recycles_rows_far_out_of_view_and_grows_rows_about_to_come_in_at_both_edges(LoopListArrangeType arrangement)
    {
        using var scene = Started(arrangement);
        // Rows of 105 from the leading edge; the viewport is 300 (vertical) or 400 long, growth reaches 200 beyond it.
        var view = scene.List.ViewPortSize;
        // For a viewport of 300 this is 500 / 105, so row 4 at 420 is the last one created and row
        // 5 at 525 starts too far out. A viewport of 400 gives 600 / 105, row 5.
        var expectedLast = (int)((view + 200) / 105);
        Assert.Equal(Enumerable.Range(0, expectedLast + 1), scene.ShownRows());

        scene.ScrollBy(1000);
        scene.Ui.Host.Step();

        // Every row left in view goes back once it is more than 300 out; the list then starts again from the row at
        // 1000 (row 9) and grows back until the first row starts 200 before the leading edge: row 7 at 735.
        Assert.Equal(7, scene.ShownRows()[0]);
        // The far edge follows the same rule from the new position: 1500 / 105 gives row 14 for a
        // viewport of 300, and 1600 / 105 gives row 15 for 400.
        Assert.Equal((int)((1000 + view + 200) / 105), scene.ShownRows()[^1]);
        AssertLaidOutInOrder(scene);

        scene.ScrollBy(-1000);
        scene.Ui.Host.Step();

        Assert.Equal(Enumerable.Range(0, expectedLast + 1), scene.ShownRows());
        AssertLaidOutInOrder(scene);
        var pool = scene.List.ItemPools[0];
        Assert.Empty(pool.mTmpPooledItemList);
        Assert.All(pool.mPooledItemList, item => Assert.False(item.SceneObject.ActiveSelf));
        // A row is either pooled or shown; one that stood in both lists could be handed out again
        // while still in use.
        Assert.Empty(pool.mPooledItemList.Intersect(scene.List.ItemList));
    }

    [Fact]
    public void Nothing_is_shown_before_the_count_is_set_and_the_first_frame_after_creates_rows_from_the_top()
    {
        using var scene = new LoopListScene();
        scene.Init();
        // The second initialisation is refused with an error and its count of 10 is not taken
        // over, so the next frame still has nothing to create.
        scene.List.InitListView(10, null, null, null, null, null, null);
        Assert.Contains(scene.Logs.Errors, e => e.Contains("only once"));
        scene.Ui.Host.Step();
        Assert.Empty(scene.List.ItemList);

        scene.List.SetListItemCount(10, -1, 0, false, false);
        Assert.Empty(scene.List.ItemList);
        scene.Ui.Host.Step();

        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, scene.ShownRows());
    }

    [Fact]
    public void A_count_of_zero_empties_the_list_at_once_and_a_later_count_refills_it_from_the_same_place()
    {
        using var scene = Started();
        scene.ScrollBy(500);
        scene.Ui.Host.Step();
        var before = scene.ShownRows();

        scene.List.SetListItemCount(0);

        Assert.Empty(scene.List.ItemList);
        Assert.Equal(0f, scene.Content.rect.Height);
        Assert.All(scene.List.ItemPools[0].mPooledItemList, item => Assert.False(item.SceneObject.ActiveSelf));

        scene.List.SetListItemCount(100);
        Assert.Empty(scene.List.ItemList);
        scene.Ui.Host.Step();

        // Refilled from the row at the scroll position (row 4 at 420), grown back to 200 before the leading edge.
        Assert.Equal(2, scene.ShownRows()[0]);
        // Only the last row is compared with the earlier state. The first may differ, because
        // scrolling keeps a row until it is more than 300 out, while a refill grows back only 200.
        Assert.Equal(before[^1], scene.ShownRows()[^1]);
    }

    [Fact]
    public void Shrinking_below_the_last_shown_row_moves_to_the_new_last_row_and_shrinking_above_it_keeps_the_position()
    {
        using var scene = Started();
        scene.ScrollBy(2000);
        scene.Ui.Host.Step();
        var position = scene.Content.LocalPosition;
        var last = scene.ShownRows()[^1];

        // The last row is 23 here (2500 / 105), so 24 rows end at 2515. The viewport's bottom is
        // at 2300, still inside the content, and nothing has to move.
        scene.List.SetListItemCount(last + 1);
        Assert.Equal(position, scene.Content.LocalPosition);

        // Ten rows end at 1045, well before the scroll position of 2000, so the list has to move
        // back. It does so within the call, as no frame is stepped before the checks.
        scene.List.SetListItemCount(10);

        Assert.Equal(9, scene.ShownRows()[^1]);
        // No gap after the last row: its far edge meets the viewport's bottom.
        Assert.Equal(-300f, scene.List.GetItemCornerPosInViewPort(scene.List.ItemList[^1]).Y, 3);
    }

    [Fact]
    public void Five_rows_of_a_hundred_with_padding_ten_make_content_of_540_and_a_short_list_can_be_centred()
    {
        using var scene = Started(count: 5, padding: 10);
        // Five rows of 110 make 550, less the padding of 10 that is not counted after the last
        // row.
        Assert.Equal(540f, scene.Content.rect.Height);

        using var centred = new LoopListScene(padding: 0, rowSize: 50);
        centred.List.CenterAlign = true;
        centred.List.SupportScrollBar = false;
        centred.Init();
        centred.List.SetListItemCount(2);
        centred.Ui.Host.Step();
        centred.List.RefreshAllItems();

        // Two rows of 50 fill only 100 of the 300 high viewport. The content still takes the full
        // 300, and the remaining 200 is split evenly, which puts the first row 100 below the top.
        Assert.Equal(300f, centred.Content.rect.Height);
        Assert.Equal(-100f, centred.List.ItemList[0].Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void During_a_drag_nothing_is_recycled_and_the_rows_go_back_after_it()
    {
        using var scene = Started();
        var ui = scene.Ui;
        ui.Press(300, 250);
        ui.MoveTo(300, 270);
        ui.MoveTo(300, 900);
        ui.MoveTo(300, 1500);

        Assert.True(scene.List.IsDraging);
        // Row 0 is still held although the list has grown past row 10; in a plain scroll it would
        // have gone back once it was more than 300 out.
        Assert.Equal(0, scene.ShownRows()[0]);
        Assert.True(scene.ShownRows()[^1] > 10);

        ui.Release(300, 1500);
        ui.Hold(3, 1.0 / 60);

        Assert.False(scene.List.IsDraging);
        Assert.True(scene.ShownRows()[0] > 0);
    }

    [Fact]
    public void Scrolling_frames_in_which_rows_enter_and_leave_allocate_nothing()
    {
        // The scene's own callbacks record each call as text; this list refreshes its rows without a word.
        using var scene = new LoopListScene();
        scene.List.InitListView(0, null, null, static (_, _, _) => { }, null, null, null, new LoopListViewInitParam { mItemDefaultWithPaddingSize = 105 });
        scene.List.SetListItemCount(10_000);
        var direction = 1f;
        var content = scene.Content;

        // 37 a frame back and forth over 3,000: a row of 105 comes in and one goes out about every third frame.
        var allocated = SteadyAllocation.LeastPerWindow(_ =>
        {
            // From 0, 82 frames of 37 reach 3034 and turn the direction, and 82 more lead back to
            // 0, so the scrolling never runs into either end of the content.
            var scrolled = content.LocalPosition.Y;
            if (scrolled >= 3000)
                direction = -1;
            else if (scrolled <= 0)
                direction = 1;
            scene.ScrollBy(direction * 37);
            scene.Ui.Host.Step();
        });

        Assert.Equal(0, allocated);
        var first = scene.List.ItemList[0];
        // The name is one-based and has to follow the row's current index after reuse: a row
        // recycled to index 4 is called item_5.
        Assert.Equal("item_" + (first.itemIndex + 1), first.SceneObject.Name);
    }

    [Fact]
    public void A_right_button_drag_neither_starts_nor_ends_a_list_drag()
    {
        using var scene = Started();
        var ui = scene.Ui;
        ui.Press(300, 250, button: 1);
        ui.MoveTo(300, 280);
        ui.MoveTo(300, 400);
        Assert.False(scene.List.IsDraging);
        ui.Release(300, 400, button: 1);
        Assert.False(scene.List.IsDraging);
    }

    [Fact]
    public void An_unbounded_list_of_empty_rows_cuts_its_pass_after_9998_steps()
    {
        // Rows without size or padding never fill the viewport and the count sets no end, so only
        // the step limit stops the loop that creates them.
        using var scene = Started(count: -1, padding: 0, rowSize: 0);

        Assert.False(scene.List.SupportScrollBar);
        Assert.Contains("UpdateListView Vertical while loop 9999 times! something is wrong!", scene.Logs.Errors);
        Assert.Equal(9998, scene.List.ShownItemCount);
    }

    [Fact]
    public void With_no_frame_time_the_speed_kept_for_a_drag_is_zero()
    {
        using var scene = Started();
        // A time scale of 0 makes the next frame's delta time 0, and a speed taken as 50 units
        // over that time would not be finite. The scale is static, so the finally block restores
        // it for the tests that follow.
        Time.timeScale = 0;
        try
        {
            scene.Ui.Host.Step();
            scene.ScrollBy(50);
            scene.List.OnItemSizeChanged(0);

            Assert.Equal(System.Numerics.Vector2.Zero, scene.List.AdjustedVec);
        }
        finally
        {
            Time.timeScale = 1;
        }
    }

    /// <summary>
    /// Seven cells fill two lines of three and start a third. A count of -1 gives one line, while
    /// the cell count stays at -1.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 7)]
    [InlineData(-1, 1, -1)]
    public void A_grid_count_becomes_lines_of_three(int count, int lines, int cells)
    {
        using var scene = new LoopListScene(gridCount: 3);
        scene.Init();

        scene.List.SetListItemCount(count);

        Assert.Equal((lines, cells), (scene.List.ItemTotalCount, scene.List.GridTotalCount));
    }
}
