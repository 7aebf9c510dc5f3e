/*
 * Drives the pull-to-load row through its states with pointer drags: a pull opens it, a release
 * starts loading or a drag back collapses it, and a loaded report closes it again. Started builds
 * the list, brings the loading row into view, and only then attaches the loading callbacks,
 * because they belong to the shown item. DragBy supplies the gesture. Tests check the resulting
 * state, the row's size, the recorded callbacks and the logged state changes, which Warnings
 * extracts.
 */
using System.Numerics;
using GameEngine.UI;
using TestSupport;

namespace Framework.Tests.ui.widgets.looplist;

/// <summary>A real list whose row 0 or last row comes from a loading-item template, pulled by pointer drags.</summary>
[Collection(EngineCollection.Name)]
public sealed class LoopListPullLoadingTests
{
    private const int Rows = 20;

    private static LoopListScene Started(LoopListArrangeType arrangement, int loadingRow, List<string> loadingCalls)
    {
        var scene = new LoopListScene(arrangement, padding: 0);
        var vertical = arrangement is LoopListArrangeType.TopToBottom or LoopListArrangeType.BottomToTop;
        var template = PointerCanvas.AddRect("loading", scene.List.Transform, 0, 0, vertical ? 400 : 100, vertical ? 100 : 300).SceneObject;
        // Has to be on the template before Init, since the items made from it are later cast to
        // this type.
        template.AddComponent<UILoopListViewLoadingItem>();
        scene.Configs.Add(new LoopListItemConfig { mItemPrefab = template, mStartPosOffset = 7 });
        // Only the chosen row gets the loading template. The mapping is by index, so it stays with
        // that row when the count changes later.
        scene.PrefabName = index => index == loadingRow ? "loading" : "row";
        scene.Init(new LoopListViewInitParam { mItemDefaultWithPaddingSize = 100 });
        scene.List.SetListItemCount(Rows);
        scene.Ui.Host.Step();
        // GetShownItemByItemIndex finds shown rows only, and the last of 20 rows of 100 lies far
        // beyond the 300 viewport, so it is scrolled in first.
        if (loadingRow != 0)
        {
            scene.List.MoveToItemIndex(Rows - 1, 0);
            scene.Ui.Host.Step();
        }
        var item = (UILoopListViewLoadingItem)scene.List.GetShownItemByItemIndex(loadingRow)!;
        // The keys are state numbers: 2 is raised when pulling begins, 3 when loading begins and 1
        // when the row closes again.
        item.SetLoadingEvent(2, row => loadingCalls.Add("pulling " + row));
        item.SetLoadingEvent(3, row => loadingCalls.Add("loading " + row));
        item.SetLoadingEvent(1, row => loadingCalls.Add("loaded " + row));
        // Discards what setup logged, so Warnings holds only the state changes of the test.
        scene.Logs.Entries.Clear();
        return scene;
    }

    private static UILoopListViewLoadingItem LoadingItem(LoopListScene scene, int row) =>
        (UILoopListViewLoadingItem)scene.List.GetShownItemByItemIndex(row)!;

    // The channel logger frames each line as "[Default][…]".
    private static List<string> Warnings(LoopListScene scene) =>
        scene.Logs.Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message["[Default][".Length..^1]).ToList();

    // Drags from the list's middle by (dx, dy) in steps of 10 px, holding at the far end; returns the end point.
    private static Vector2 DragBy(PointerCanvas ui, float dx, float dy, bool release = true)
    {
        // The list covers 100 to 500 across and 100 to 400 up, so this point is its centre.
        var start = new Vector2(300, 250);
        ui.Press(start.X, start.Y);
        // A drag of 400 makes 40 moves of 10 along its longer axis. Less than 10 makes no move at
        // all, only a press and a release.
        var steps = (int)(Math.Max(Math.Abs(dx), Math.Abs(dy)) / 10);
        for (var k = 1; k <= steps; k++)
            ui.MoveTo(start.X + dx * k / steps, start.Y + dy * k / steps);
        var end = start + new Vector2(dx, dy);
        if (release)
            ui.Release(end.X, end.Y);
        return end;
    }

    [Theory]
    [InlineData(LoopListArrangeType.TopToBottom, 0f, -400f)]
    [InlineData(LoopListArrangeType.LeftToRight, 400f, 0f)]
    public void Pulling_row_zero_opens_the_loading_row_and_releasing_starts_loading_once(LoopListArrangeType arrangement, float dx, float dy)
    {
        var calls = new List<string>();
        using var scene = Started(arrangement, 0, calls);
        var item = LoadingItem(scene, 0);
        Assert.Equal(LoopListPullLoadingState.None, item.loadingState);
        // At rest the loading row is collapsed to 0 along the scroll axis although its template is
        // 100 long.
        Assert.Equal(0f, arrangement == LoopListArrangeType.TopToBottom ? item.cachedRectTransform.rect.Height : item.cachedRectTransform.rect.Width);

        // Dragging down, or to the right in the horizontal case, pulls the content away from its
        // start edge, which is what opens row 0.
        DragBy(scene.Ui, dx, dy);

        Assert.Equal(LoopListPullLoadingState.Loading, item.loadingState);
        Assert.Equal(100f, arrangement == LoopListArrangeType.TopToBottom ? item.cachedRectTransform.rect.Height : item.cachedRectTransform.rect.Width);
        // A logged line gives the state being left and the number of the one requested: None to 2
        // while dragging, then Pulling to 3 on release.
        Assert.Equal(new[] { "SetPullLoadingState None 2", "SetPullLoadingState Pulling 3" }, Warnings(scene));
        Assert.Equal(new[] { "pulling 0", "loading 0" }, calls);
        // The list remembers which item is loading.
        Assert.Same(item, scene.List.PullLoadingItem);

        // While loading, further drags leave the row alone.
        DragBy(scene.Ui, dx, dy);
        Assert.Equal(LoopListPullLoadingState.Loading, item.loadingState);
        Assert.Equal(2, Warnings(scene).Count);
    }

    [Fact]
    public void Dragging_back_before_the_release_collapses_the_row_without_loading()
    {
        var calls = new List<string>();
        using var scene = Started(LoopListArrangeType.TopToBottom, 0, calls);
        var item = LoadingItem(scene, 0);
        var end = DragBy(scene.Ui, 0, -400, release: false);
        Assert.Equal(LoopListPullLoadingState.Pulling, item.loadingState);
        // The opened row sits one row length, 100, before the content's start, so rows already in
        // view keep their place.
        Assert.Equal(new Vector3(0, 100, 0), item.cachedRectTransform.LocalPosition);

        // The first drag ended at 250 - 400 = -150, so this goes from -140 up to 250 in 40 moves
        // and brings the pointer back to where it was pressed.
        for (var y = end.Y + 10; y <= 250; y += 10)
            scene.Ui.MoveTo(end.X, y);
        scene.Ui.Release(end.X, 250);

        Assert.Equal(LoopListPullLoadingState.None, item.loadingState);
        Assert.Equal(new[] { "SetPullLoadingState None 2", "SetPullLoadingState Pulling 0" }, Warnings(scene));
        // Giving up requests state 0, and that also raises the callback registered under 1, so a
        // loaded callback may run without any loading before it.
        Assert.Equal(new[] { "pulling 0", "loaded 0" }, calls);
        Assert.Equal(0f, item.cachedRectTransform.rect.Height);
    }

    [Theory]
    [InlineData(LoopListArrangeType.TopToBottom, 0f, 400f)]
    [InlineData(LoopListArrangeType.LeftToRight, -400f, 0f)]
    public void Pulling_past_the_last_row_loads_and_the_loaded_report_collapses_it_and_refreshes_the_rows(LoopListArrangeType arrangement, float dx, float dy)
    {
        var calls = new List<string>();
        using var scene = Started(arrangement, Rows - 1, calls);
        var item = LoadingItem(scene, Rows - 1);
        var vertical = arrangement == LoopListArrangeType.TopToBottom;

        var end = DragBy(scene.Ui, dx, dy, release: false);
        Assert.Equal(LoopListPullLoadingState.Pulling, item.loadingState);
        // While pulling, the row sits just past the content's end.
        var container = scene.Content.rect;
        Assert.Equal(vertical ? new Vector3(0, -container.Height, 0) : new Vector3(container.Width, 0, 0), item.cachedRectTransform.LocalPosition);
        scene.Ui.Release(end.X, end.Y);
        Assert.Equal(LoopListPullLoadingState.Loading, item.loadingState);
        Assert.Equal(new[] { "pulling 19", "loading 19" }, calls);

        // Emptied before the new count and the loaded report, so the refresh found at the end was
        // caused by one of them and not by the drag.
        scene.Calls.Clear();
        // The count grows while the row is still loading, as when a new page arrives. Row 19 is
        // then no longer the last but keeps its item.
        scene.List.SetListItemCount(Rows + 5);
        // Reporting 1 raises the loaded callback and leaves the item in None, so state 1 is passed
        // through and not kept.
        item.SetLoadingState(1);

        Assert.Equal(LoopListPullLoadingState.None, item.loadingState);
        Assert.Equal("SetPullLoadingState Loading 1", Warnings(scene)[^1]);
        Assert.Equal("loaded 19", calls[^1]);
        Assert.Equal(0f, vertical ? item.cachedRectTransform.rect.Height : item.cachedRectTransform.rect.Width);
        Assert.Contains("refresh " + scene.ShownRows()[0] + " False", scene.Calls);
    }

    [Theory]
    [InlineData(LoopListArrangeType.BottomToTop, 0f, 400f)]
    [InlineData(LoopListArrangeType.RightToLeft, -400f, 0f)]
    public void Lists_that_grow_up_or_to_the_left_never_pull(LoopListArrangeType arrangement, float dx, float dy)
    {
        var calls = new List<string>();
        using var scene = Started(arrangement, 0, calls);

        // Up in a bottom-to-top list and left in a right-to-left list are the directions that
        // would open row 0, so the missing pull comes from the arrangement and not from a wrong
        // drag.
        DragBy(scene.Ui, dx, dy);

        Assert.Equal(LoopListPullLoadingState.None, LoadingItem(scene, 0).loadingState);
        Assert.Empty(Warnings(scene));
        Assert.Empty(calls);
    }
}
