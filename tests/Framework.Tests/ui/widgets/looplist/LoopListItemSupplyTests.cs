/*
 * Exercises how a loop list hands out, initialises, names, recycles and reuses its row items,
 * using a LoopListScene as the stage. A test builds the scene, calls Init, asks for rows directly
 * or lets a host step create them, then compares the recorded callback text, which TakeCalls
 * returns and empties. Because that text accumulates, a test drops what setup recorded before the
 * action it checks. Recycling goes through two stages, a temporary list whose items stay active
 * and a pool whose items are inactive, and AssertEachItemInOnePlace checks that split.
 */
using GameEngine.UI;
using TestSupport;

namespace Framework.Tests.ui.widgets.looplist;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so tests that drive the
/// engine must carry this attribute.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LoopListItemSupplyTests
{
    /// <summary>
    /// Walks the shown list, the temporary list and the pool with one shared set, so an item found
    /// in two of them, or twice in one, fails on Add. Only items of the given pool are looked at
    /// besides the shown ones.
    /// </summary>
    private static void AssertEachItemInOnePlace(LoopListItemPool pool, UILoopListView list)
    {
        var seen = new HashSet<UILoopListViewItem>();
        foreach (var item in list.ItemList)
        {
            Assert.True(seen.Add(item));
            Assert.False(item.isRecycled);
        }
        foreach (var item in pool.mTmpPooledItemList)
        {
            Assert.True(seen.Add(item));
            Assert.True(item.isRecycled);
            // A temporarily recycled item is flagged as recycled yet still active; that is what
            // lets a refresh take it back without a disable and enable.
            Assert.True(item.SceneObject.ActiveSelf);
        }
        foreach (var item in pool.mPooledItemList)
        {
            Assert.True(seen.Add(item));
            Assert.True(item.isRecycled);
            Assert.False(item.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_synchronous_item_comes_back_active_initialised_before_its_refresh_and_named_after_its_row()
    {
        using var scene = new LoopListScene();
        scene.Init();

        // No count has been set here apart from the 0 that Init passes, and row 9 is still handed
        // out, so a zero count does not act as an upper bound.
        var first = scene.List.GetNewItemByIndex(0)!;
        var tenth = scene.List.GetNewItemByIndex(9)!;

        Assert.Equal("init row 0 False, refresh 0 False, init row 9 False, refresh 9 False", scene.TakeCalls());
        Assert.True(first.SceneObject.ActiveSelf);
        // An init state of -1 marks an item whose init and refresh callbacks have both run.
        Assert.Equal(-1, first.itemInitState);
        Assert.Equal(first.SceneObject.InstanceId, first.itemId);
        // The object name counts from one while the index counts from zero: row 0 is item_1 and
        // row 9 is item_10.
        Assert.Equal(("item_1", 0), (first.SceneObject.Name, first.itemIndex));
        Assert.Equal("item_10", tenth.SceneObject.Name);
        Assert.Same(scene.Content.Transform, first.Transform.Parent);
        Assert.Equal((5f, 7f, "row"), (first.padding, first.startPosOffset, first.itemPrefabName));
    }

    [Fact]
    public void Rows_outside_the_count_or_without_a_template_get_no_item()
    {
        using var scene = new LoopListScene();
        scene.Init();
        // With a count of 3 the valid rows are 0 to 2, so -1 and 3 probe just outside both ends
        // and 2 is the last that succeeds.
        scene.List.ItemTotalCount = 3;

        Assert.Null(scene.List.GetNewItemByIndex(-1));
        Assert.Null(scene.List.GetNewItemByIndex(3));
        Assert.NotNull(scene.List.GetNewItemByIndex(2));
        // The scene's Init reads PrefabName on each request, so replacing it now affects the next
        // row. Row 1 is inside the count, which leaves the unknown template name as the only
        // reason for null.
        scene.PrefabName = _ => "missing";
        Assert.Null(scene.List.GetNewItemByIndex(1));
        Assert.Null(scene.List.NewListViewItem("missing"));
    }

    [Fact]
    public void A_refresh_gets_the_same_items_back_in_order_without_hiding_them_and_the_frame_end_pools_the_rest()
    {
        using var scene = new LoopListScene(initCreateCount: 2);
        scene.Init();
        var pool = scene.List.ItemPools[0];
        Assert.Equal(2, pool.mPooledItemList.Count);
        // The count must be set before Show, which would otherwise set it to 0 + 4 = 4 and make
        // the request for row 5 at the end of the test fall outside it.
        scene.List.SetListItemCount(10);
        scene.Show(0, 4);
        var before = scene.List.ItemList.ToArray();
        // Counting disable callbacks catches an item that was switched off and on again, which a
        // look at ActiveSelf afterwards would miss.
        var deactivations = 0;
        foreach (var item in before)
            item.SceneObject.AddComponent<DisableCounter>().OnDisabled = () => deactivations++;

        scene.List.RecycleAllItem();
        Assert.All(before, item => Assert.Equal("pool_item", item.SceneObject.Name));
        AssertEachItemInOnePlace(pool, scene.List);
        scene.Show(0, 4);
        // Runs after the rows have been taken back, so the temporary list has nothing left to
        // deactivate; calling it before Show would hide all four items.
        scene.List.ClearAllTmpRecycledItem();

        Assert.Equal(before, scene.List.ItemList);
        Assert.Equal(0, deactivations);
        AssertEachItemInOnePlace(pool, scene.List);

        // RecycleItemTmp does not take the item out of ItemList, so the caller removes it. Index 3
        // goes before index 0 because removing the first entry would shift the later ones.
        scene.List.RecycleItemTmp(scene.List.ItemList[3]);
        scene.List.ItemList.RemoveAt(3);
        scene.List.RecycleItemTmp(scene.List.ItemList[0]);
        scene.List.ItemList.RemoveAt(0);
        scene.List.ClearAllTmpRecycledItem();
        AssertEachItemInOnePlace(pool, scene.List);
        // The pool holds just these two, in recycling order, so the two items created at Init were
        // among the four shown.
        Assert.Equal(new[] { before[3], before[0] }, pool.mPooledItemList);
        // The pool hands out its last entry first: before[0] was recycled after before[3] and
        // comes back for row 5.
        Assert.Same(before[0], scene.List.GetNewItemByIndex(5));
    }

    [Fact]
    public void Queued_initialisation_runs_one_item_per_step_until_the_queue_first_runs_empty_then_items_initialise_at_once()
    {
        // An async time of 0 switches queued initialisation on; the scene's default of -1 makes
        // items initialise at once.
        using var scene = new LoopListScene(initAsyncTime: 0);
        scene.Init();
        scene.List.SetListItemCount(10);

        scene.Ui.Host.Step();

        // 300 of viewport plus 200 beyond it: rows of 105 at 0 … 420.
        var items = scene.List.ItemList.ToArray();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Array.ConvertAll(items, item => item.itemIndex));
        // Items stay hidden until their queued refresh has run, so no uninitialised row is shown.
        Assert.All(items, item => Assert.False(item.SceneObject.ActiveSelf));
        // The idle queue starts the first item's init step at once; the others wait their turn.
        Assert.Equal(new[] { 2, 1, 1, 1, 1 }, Array.ConvertAll(items, item => item.itemInitState));
        Assert.Equal("init row 0 True", scene.TakeCalls());

        // Row 4 is last in the queue, so when it reaches -1 the four before it are done too.
        Assert.True(scene.Ui.Host.PumpUntil(() => items[4].itemInitState == -1));

        Assert.Equal("refresh 0 True, init row 1 True, refresh 1 True, init row 2 True, refresh 2 True, "
            + "init row 3 True, refresh 3 True, init row 4 True, refresh 4 True", scene.TakeCalls());
        Assert.All(items, item => Assert.True(item.SceneObject.ActiveSelf));
        // The queue has to be seen empty before the list leaves queued mode; asking for row 8
        // earlier could still queue it.
        scene.Ui.Host.PumpUntil(() => scene.List.NewItemQueueTask!.isQueueExecOverTimes);

        var later = scene.List.GetNewItemByIndex(8)!;

        Assert.Equal("init row 8 False, refresh 8 False", scene.TakeCalls());
        Assert.Equal((-1, true), (later.itemInitState, later.SceneObject.ActiveSelf));
    }

    [Fact]
    public void An_item_recycled_before_its_queued_initialisation_drops_back_to_never_initialised()
    {
        using var scene = new LoopListScene(initAsyncTime: 0);
        scene.Init();
        // Row 0 occupies the idle queue at once, which leaves row 1 waiting and lets it be
        // recycled before its turn.
        scene.List.GetNewItemByIndex(0);
        var item = scene.List.GetNewItemByIndex(1)!;
        scene.List.RecycleItemTmp(item);
        scene.TakeCalls();

        scene.Ui.Host.PumpUntil(() => scene.List.NewItemQueueTask!.isQueueExecOverTimes);

        // State 0 means the item must go through init again when reused. The queue skipped it, so
        // only row 0's refresh was recorded.
        Assert.Equal(0, item.itemInitState);
        Assert.Equal("refresh 0 True", scene.TakeCalls());
        Assert.Same(item, scene.List.GetNewItemByIndex(3));
        Assert.Equal("init row 3 False, refresh 3 False", scene.TakeCalls());
        Assert.Equal(-1, item.itemInitState);
    }

    [Fact]
    public void A_grid_line_past_the_last_cell_hides_the_cells_beyond_the_count()
    {
        using var scene = new LoopListScene(gridCount: 3);
        scene.Init();
        scene.List.GridTotalCount = 7;
        scene.List.ItemTotalCount = 3;

        var line = scene.List.GetNewItemByIndex(2)!;

        Assert.Equal("line_3", line.SceneObject.Name);
        // Cell init runs for all three cells, even those past the end, while cell refresh runs for
        // cell 6 alone.
        Assert.Equal("init line 2 False, cell init 6, cell init 7, cell init 8, refresh 2 False, cell refresh 6", scene.TakeCalls());
        var cells = line.gridItemList;
        Assert.Equal(new[] { 6, -1, -1 }, cells.ConvertAll(c => c.itemIndex));
        Assert.Equal(new[] { true, false, false }, cells.ConvertAll(c => c.SceneObject.ActiveSelf));
        // Cell names follow the position inside the line, not the cell index: cell 6 is item_1
        // here.
        Assert.Equal(new[] { "item_1", "item_2", "item_3" }, cells.ConvertAll(c => c.SceneObject.Name));
        Assert.All(cells, c => Assert.Same(scene.List, c.parentListView));
    }

    [Fact]
    public void Template_errors_are_logged_and_skipped_and_the_first_of_two_same_named_templates_keeps_its_pool()
    {
        using var scene = new LoopListScene();
        // The scene's constructor has already added a config for the same row with padding 5, so a
        // pool padding of 5 rather than 50 shows which one was kept.
        scene.Configs.Add(new LoopListItemConfig { mItemPrefab = scene.Row, mPadding = 50 });
        scene.Configs.Add(new LoopListItemConfig());
        var plain = new SceneObject("plain");
        scene.Configs.Add(new LoopListItemConfig { mItemPrefab = plain });

        scene.Init();

        Assert.Single(scene.List.ItemPools);
        Assert.Equal(5f, scene.List.ItemPools[0].mPadding);
        var errors = scene.Logs.Errors.ToList();
        Assert.Contains(errors, e => e.Contains("row") && e.Contains("existed"));
        Assert.Contains(errors, e => e.Contains("prefab is null"));
        Assert.Contains(errors, e => e.Contains("plain") && e.Contains("RectTransform"));
    }

    [Theory]
    [InlineData(LoopListArrangeType.TopToBottom, 0, 1, 0, 1)]
    [InlineData(LoopListArrangeType.BottomToTop, 0, 0, 0, 0)]
    [InlineData(LoopListArrangeType.LeftToRight, 0, 1, 0, 1)]
    [InlineData(LoopListArrangeType.RightToLeft, 1, 1, 1, 1)]
    public void Templates_are_pinned_to_the_start_edge_and_item_edges_follow_the_arrangement(
        LoopListArrangeType arrangement, float anchorX, float anchorY, float pivotX, float pivotY)
    {
        // Pivot and anchor are set to (0, 1) before Init, so the cases expecting other values
        // prove that Init rewrites the template.
        using var scene = new LoopListScene(arrangement);
        ((RectTransform)scene.Row.Transform).pivot = new System.Numerics.Vector2(0, 1);
        ((RectTransform)scene.Row.Transform).anchorMax = new System.Numerics.Vector2(0, 1);
        scene.Init();
        var rect = (RectTransform)scene.Row.Transform;
        Assert.Equal((anchorX, anchorY, pivotX, pivotY), (rect.anchorMax.X, rect.anchorMax.Y, rect.pivot.X, rect.pivot.Y));

        var item = scene.List.GetNewItemByIndex(0)!;
        item.Transform.LocalPosition = LoopListScene.At(30, -40);

        // The item is 100 long and its pivot sits at (30, -40). With the pivot at the top the
        // edges are -40 and -140, at the bottom -40 and 60, at the left 30 and 130, at the right
        // 30 and -70. The edges of the other axis read 0.
        var expected = arrangement switch
        {
            LoopListArrangeType.TopToBottom => (-40f, -140f, 0f, 0f, 100f),
            LoopListArrangeType.BottomToTop => (60f, -40f, 0f, 0f, 100f),
            LoopListArrangeType.LeftToRight => (0f, 0f, 30f, 130f, 100f),
            _ => (0f, 0f, -70f, 30f, 100f),
        };
        Assert.Equal(expected, (item.topY, item.bottomY, item.leftX, item.rightX, item.itemSize));
        Assert.Equal(expected.Item5 + 5, item.itemSizeWithPadding);
    }

    [Fact]
    public void Show_events_fire_on_every_asynchronous_show_and_once_on_the_normal_show_after_it()
    {
        using var scene = new LoopListScene();
        scene.Init();
        var item = scene.List.GetNewItemByIndex(0)!;
        item.showEvent.AddListener(() => scene.Calls.Add("show"));
        item.asyncShowEvent.AddListener(() => scene.Calls.Add("async show"));
        item.SceneObject.SetActive(false);
        scene.TakeCalls();

        // No asynchronous show has come before, so this call raises no event. The second call
        // raises the async event, the third the normal one, and the fourth finds nothing pending.
        item.OnItemRefresh(null, 0, false);
        item.OnItemRefresh(null, 0, true);
        Assert.True(item.SceneObject.ActiveSelf);
        item.OnItemRefresh(null, 0, false);
        item.OnItemRefresh(null, 0, false);

        Assert.Equal("async show, show", scene.TakeCalls());
    }

    [Fact]
    public void Custom_events_carry_the_list_or_the_items_identity_and_need_a_callback()
    {
        using var scene = new LoopListScene();
        scene.Init();
        var item = scene.List.GetNewItemByIndex(4)!;
        scene.TakeCalls();

        scene.List.FireCustomEvent("a");
        item.FireCustomEvent("b");
        scene.List.SetCustomEvent(null);
        scene.List.FireCustomEvent("c");

        // An event fired by the list carries index -1 and the list's own object id, one fired by
        // an item its row and its own id. Event c is absent because the callback had been cleared.
        Assert.Equal($"event a -1 {scene.List.SceneObject.InstanceId}, event b 4 {item.SceneObject.InstanceId}", scene.TakeCalls());
    }

    private sealed class DisableCounter : Behaviour
    {
        public Action? OnDisabled;

        protected override void OnDisable() => OnDisabled?.Invoke();
    }
}
