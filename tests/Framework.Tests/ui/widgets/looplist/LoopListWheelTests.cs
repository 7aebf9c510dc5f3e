/*
 * Feeds wheel notches through the input system and checks where the list comes to rest, with and
 * without row snapping. Started configures snapping and the scroll step before it initialises the
 * list. Wheel then turns the wheel for one frame, PumpUntilSnapped runs frames until the snap
 * reports its end, and TopOfRow measures the result, where 0 means that the row's top meets the
 * viewport's top. Wheel input is static engine state, hence the shared engine collection.
 */
using System.Numerics;
using GameEngine.UI;
using TestSupport;

namespace Framework.Tests.ui.widgets.looplist;

/// <summary>The wheel over the list (rows of 100 and padding 5 in a 300-high viewport) through the engine's input and event system.</summary>
[Collection(EngineCollection.Name)]
public sealed class LoopListWheelTests
{
    private static LoopListScene Started(bool snap, float scrollStep = ScrollRect.DefaultScrollSensitivity)
    {
        var scene = new LoopListScene();
        scene.List.ItemSnapEnable = snap;
        // Row tops snap to the viewport's top.
        scene.List.ViewPortSnapPivot = scene.List.ItemSnapPivot = new Vector2(0, 1);
        scene.ScrollRect!.scrollSensitivity = scrollStep;
        scene.Init(new LoopListViewInitParam { mItemDefaultWithPaddingSize = 105 });
        scene.List.SetListItemCount(100);
        scene.Ui.Host.Step();
        return scene;
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> (down negative) over the list for one frame.</summary>
    private static void Wheel(LoopListScene scene, float notches)
    {
        // The scroll has to be fed before the pointer call, whose frame consumes it; the point
        // (300, 250) lies over the list.
        Input.FeedScroll(new Vector2(0, notches));
        scene.Ui.MoveTo(300, 250);
    }

    /// <summary>
    /// The row must be shown at the time of the call, since the lookup result is used without a
    /// null check. Positive values lie above the viewport's top.
    /// </summary>
    private static float TopOfRow(LoopListScene scene, int row) =>
        scene.List.GetItemCornerPosInViewPort(scene.List.GetShownItemByItemIndex(row)!, ItemCornerEnum.LeftTop).Y;

    /// <summary>
    /// Assigns the list's callback and returns a list that keeps filling as later snaps finish.
    /// </summary>
    private static List<int> Finished(LoopListScene scene)
    {
        var finished = new List<int>();
        scene.List.mOnSnapItemFinished = (_, item) => finished.Add(item.itemIndex);
        return finished;
    }

    private static void PumpUntilSnapped(LoopListScene scene) =>
        Assert.True(scene.Ui.Host.PumpUntil(() => scene.List.CurSnapData.mSnapStatus == SnapStatus.SnapMoveFinish));

    /// <summary>
    /// A step of 20 is shorter than a row of 105, yet each notch advances one row. A step of 250
    /// passes row 2 at 210 and stops short of row 3 at 315, so it settles on row 2, the nearer one.
    /// </summary>
    [Theory]
    [InlineData(20f, -1f, 1)]
    [InlineData(20f, -3f, 3)]
    [InlineData(250f, -1f, 2)]
    public void A_notch_snaps_a_row_on_even_when_the_scroll_step_is_shorter_and_never_back_past_a_longer_one(float scrollStep, float notches, int row)
    {
        using var scene = Started(snap: true, scrollStep);
        // The list's opening snap has to end before the callback is set, so that only the snap
        // caused by the wheel is recorded.
        PumpUntilSnapped(scene);
        var finished = Finished(scene);

        Wheel(scene, notches);
        PumpUntilSnapped(scene);

        Assert.Equal(0f, TopOfRow(scene, row), 1);
        Assert.Equal([row], finished);
    }

    [Fact]
    public void Notches_during_a_snap_count_on_from_its_target_and_turning_back_returns_to_the_first_row()
    {
        using var scene = Started(snap: true, scrollStep: 20);
        var finished = Finished(scene);

        Wheel(scene, -1);
        // The second notch arrives while the snap to row 1 is under way and moves the target on to
        // row 2, so row 1 is never reported as finished.
        Wheel(scene, -1);
        PumpUntilSnapped(scene);
        Assert.Equal(0f, TopOfRow(scene, 2), 1);
        // Five notches up from row 2 would lead past the start, so the target stops at row 0.
        Wheel(scene, 5);
        PumpUntilSnapped(scene);

        Assert.Equal(0f, TopOfRow(scene, 0), 1);
        Assert.Equal([2, 0], finished);
    }

    [Fact]
    public void Without_snapping_each_notch_moves_the_list_by_the_scroll_step_and_rows_follow()
    {
        using var scene = Started(snap: false);

        for (var i = 0; i < 5; i++)
            Wheel(scene, -1);
        scene.Ui.Host.Step();

        Assert.Equal(5 * ScrollRect.DefaultScrollSensitivity, scene.Content.LocalPosition.Y, 3);
        // 300 down: row 2 (top at 210) is cut by the viewport's top, rows 3 to 4 fill the rest.
        Assert.Equal(300f - 210f, TopOfRow(scene, 2), 1);
        Assert.Contains(4, scene.ShownRows());
    }
}
