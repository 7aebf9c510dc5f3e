/*
 * Exercises the slide list widget through a SlideListScene, which supplies the host, the slots and
 * a log of callbacks. Started brings a scene up with data and a selection, then empties the log,
 * so a test judges only what it does itself. The tests select, run, swipe or drag, move time
 * forward by hand, and read which data indices the slots hold (Shown) and where they stand,
 * counted in slot steps (Places). With five slots, place 2 is the middle one, and at rest it holds
 * the selected item. Classes in the same xUnit collection do not run in parallel, which keeps
 * shared engine state to one test at a time.
 */
using System.Numerics;
using GameEngine.UI;
using TestSupport;
using UAnimation;

namespace Framework.Tests.ui.widgets.slidelist;

[Collection(EngineCollection.Name)]
public sealed class UISlideListTests
{
    /// <summary>
    /// The order matters: the list needs Init before it gets data, and the step lets the first
    /// frame pass before the log is emptied. Without the Clear, the callbacks of the initial
    /// selection would mix into the exact call lists that tests compare.
    /// </summary>
    private static SlideListScene Started(int count, int select, bool loop = false, int slots = 5)
    {
        var scene = new SlideListScene(slots, loop);
        scene.Init();
        scene.List.SetListItemCount(count, select);
        scene.Ui.Host.Step();
        scene.Calls.Clear();
        return scene;
    }

    [Fact]
    public void Near_the_data_ends_the_window_stops_and_the_selection_keeps_the_middle_place()
    {
        using var scene = Started(5, 0);
        var list = scene.List;

        // The list positions its slots itself, so an enabled layout group would compete with it
        // for the same positions.
        Assert.False(scene.Content.GetComponent<HorizontalLayoutGroup>()!.Enabled);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, scene.Shown());
        // Item 0 takes middle place 2 and the others follow to the right, up to place 6. Places 0
        // and 1 stay empty because there is no data before item 0.
        Assert.Equal(new[] { 2f, 3, 4, 5, 6 }, scene.Places());
        Assert.Equal(0, list.curSelectTemplateIndex);
        Assert.True(list.itemList[0].isSelected);
        Assert.Equal("item_0", list.itemList[0].SceneObject.Name);

        list.SelectItem(4);

        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, scene.Shown());
        // Now item 4 is at place 2, so item 0 lies four steps to its left, at 2 - 4 = -2. The
        // slots keep their indices; only their positions shift.
        Assert.Equal(new[] { -2f, -1, 0, 1, 2 }, scene.Places());
        Assert.Equal(4, list.curSelectTemplateIndex);
        Assert.Equal(new[] { false, false, false, false, true }, list.itemList.Select(slot => slot.isSelected));
        // The order is part of the expectation: the old slot is released, the new slot is
        // selected, and the list's own callback comes last.
        Assert.Equal(new[] { "slot unselect 0", "slot select 4", "select 4" }, scene.Calls.Where(c => c.Contains("select")));
    }

    [Fact]
    public void A_run_flips_the_selection_half_way_between_items_and_ends_with_a_direct_placement()
    {
        using var scene = Started(5, 1);
        var list = scene.List;
        var host = scene.Ui.Host;

        Assert.True(list.RunToItem(3));
        // The in-out cubic display 1 + 2 × ease(t / 0.5) passes 1.5 at about 0.198 s and 2.5 at about 0.302 s.
        var seen = new List<int>();
        var refreshed = new List<int>();
        // The steps add up to 0.1, 0.19, 0.21, 0.29, 0.31 and 0.41 s, which puts one sample just
        // before and one just after each flip at 0.198 s and 0.302 s.
        foreach (var step in new[] { 0.1, 0.09, 0.02, 0.08, 0.02, 0.1 })
        {
            // Counting before and after the step gives the refreshes of that frame alone; a flip
            // refreshes all five slots once.
            var before = scene.Calls.Count(c => c.StartsWith("refresh", StringComparison.Ordinal));
            host.Step(step);
            seen.Add(list.curSelectItemIndex);
            refreshed.Add(scene.Calls.Count(c => c.StartsWith("refresh", StringComparison.Ordinal)) - before);
            Assert.True(list.IsRunning());
        }
        Assert.Equal(new[] { 1, 1, 2, 2, 3, 3 }, seen);
        // The slots are refreshed only in the frames the selection flips.
        Assert.Equal(new[] { 0, 0, 5, 0, 5, 0 }, refreshed);
        // The selection already reads 3, yet the content is still between two places: selection
        // and movement are separate during a run.
        Assert.NotEqual(0f, scene.Places()[0] % 1);

        // This brings the total to 0.5 s, the full length of the run, so the places become whole
        // numbers again.
        host.Step(0.09);

        Assert.False(list.IsRunning());
        Assert.Equal(3, list.curSelectItemIndex);
        Assert.Equal(new[] { -1f, 0, 1, 2, 3 }, scene.Places());
        Assert.Equal(-1, list.runningTargetSelectItemIndex);
        // Only the run's begin and target change their selected state: item 2 is passed over.
        Assert.Equal(new[] { "slot unselect 1", "slot select 3", "select 3" }, scene.Calls.Where(c => c.Contains("select")));
    }

    [Fact]
    public void During_a_linear_run_the_scales_blend_between_neighbouring_places()
    {
        using var scene = Started(10, 4);
        var list = scene.List;
        list.slideScaleList = new List<float> { 1f, 0.8f, 0.6f };
        // A linear ease makes progress equal to elapsed time divided by 0.5 s, so the expected
        // positions and scales can be worked out by hand.
        list.easeFunc = new EaseFuncSelector { codeImplements = true, funcLongName = "Main/UAnimation.EaseFunc/EaseLinear" };
        list.SelectItem(4);
        // The scale list is indexed by distance from the middle place: 1 at distance 0, 0.8 at
        // distance 1 and 0.6 at distance 2.
        Assert.Equal(new[] { 0.6f, 0.8f, 1f, 0.8f, 0.6f }, list.itemList.Select(slot => slot.Transform.LocalScale.X));
        Assert.Equal(0f, list.itemList[2].Transform.LocalScale.Z);

        list.RunToItem(6);
        scene.Ui.Host.Step(0.125);

        // A quarter through the two-item run: half-way from 4 to 5, both at the scale between their places.
        Assert.Equal(4, list.curSelectItemIndex);
        // The displayed position is 4 + 2 × 0.25 = 4.5, so items 4 and 5 each stand half a step
        // from place 2. Exactly half way does not flip the selection yet.
        Assert.Equal(new[] { 1.5f, 2.5f }, new[] { scene.SlotShowing(4), scene.SlotShowing(5) }.Select(slot => slot.Transform.LocalPosition.X / SlideListScene.Step));
        Assert.Equal(0.9f, scene.SlotShowing(4).Transform.LocalScale.X, 4);
        Assert.Equal(0.9f, scene.SlotShowing(5).Transform.LocalScale.X, 4);
        // Item 6 is 1.5 steps from the middle, so its scale lies half way between 0.8 and 0.6.
        Assert.Equal(0.7f, scene.SlotShowing(6).Transform.LocalScale.X, 4);

        // The total of 0.525 s passes the end of the run; the scales must land on the exact list
        // values and not overshoot.
        scene.Ui.Host.Step(0.4);
        Assert.Equal(new[] { 0.6f, 0.8f, 1f, 0.8f, 0.6f }, list.itemList.Select(slot => slot.Transform.LocalScale.X));
        Assert.Equal(1f, scene.SlotShowing(6).Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(false, new[] { 4, 3, 2, 1, 0 })]
    [InlineData(true, new[] { 4, 0 })]
    public void Auto_play_from_the_last_item_runs_to_item_0_the_shorter_way_in_loop_mode(bool loop, int[] selections)
    {
        using var scene = Started(5, 4, loop);
        var list = scene.List;
        list.autoPlayInterval = 3;
        var host = scene.Ui.Host;

        // 29 frames make 2.9 s, just short of the 3 s interval; the next 0.11 s crosses it.
        host.RunFrames(29, 0.1);
        Assert.False(list.IsRunning());
        host.Step(0.11);
        Assert.True(list.IsRunning());
        Assert.Equal(0, list.runningTargetSelectItemIndex);

        var seen = new List<int> { 4 };
        // The frame limit allows 0.6 s, so a run that never ended would fail the checks below and
        // not hang the test.
        for (var frame = 0; frame < 30 && list.IsRunning(); frame++)
        {
            host.Step(0.02);
            if (seen[^1] != list.curSelectItemIndex)
                seen.Add(list.curSelectItemIndex);
        }
        Assert.Equal(selections, seen);
        // Without the loop the window stops at item 0 (two empty places before it); the loop fills every place.
        Assert.Equal(new[] { 0f, 1, 2, 3, 4 }.Select(p => loop ? p : p + 2), scene.Places());
        // In the loop, item 0 sits in the middle slot and items 3 and 4 wrap round to its left.
        Assert.Equal(loop ? new[] { 3, 4, 0, 1, 2 } : new[] { 0, 1, 2, 3, 4 }, scene.Shown());
    }

    [Fact]
    public void A_6_pixel_swipe_on_a_slot_runs_to_the_previous_item_and_a_shorter_tap_is_only_the_slot_click()
    {
        using var scene = Started(10, 4);
        var list = scene.List;
        var ui = scene.Ui;
        var x = scene.ScreenX(4);

        // A movement of 3 px across and 2 px down still counts as a tap, so the slot is clicked
        // and no run begins.
        ui.Press(x, 150);
        ui.Release(x + 3, 152);

        Assert.Equal(new[] { "click 4" }, scene.Calls);
        Assert.False(list.IsRunning());
        Assert.Equal(0, list.autoPlayLockStatus);

        // Moving right pulls the content right, which brings the item on the left, 4 - 1 = 3, to
        // the middle.
        ui.Press(x, 150);
        ui.Release(x + 6, 150);

        Assert.True(list.IsRunning());
        Assert.Equal(3, list.runningTargetSelectItemIndex);
    }

    /// <summary>
    /// The two displacements lie on either side of the drag distance: 40 px is too little and 60 px
    /// is enough.
    /// </summary>
    [Theory]
    [InlineData(40f, false)]
    [InlineData(60f, true)]
    public void In_drag_mode_only_a_content_dragged_past_the_drag_distance_runs_on(float displacement, bool runs)
    {
        using var scene = Started(10, 4);
        var list = scene.List;
        list.isDrag = true;
        var ui = scene.Ui;

        ui.Press(150, 150);
        ui.MoveTo(170, 150);
        ui.MoveTo(150 + displacement, 150);
        Assert.Equal(1, list.autoPlayLockStatus);
        // The content is placed by hand so that the release judges an exact offset, whatever the
        // pointer moves did to it.
        scene.Content.anchoredPosition = new Vector2(displacement, 0);
        ui.Release(150 + displacement, 150);

        Assert.Equal(0, list.autoPlayLockStatus);
        Assert.Equal(runs, list.IsRunning());
        // A run takes the offset over and puts the content back at 0; without one the content
        // stays where it was dragged.
        Assert.Equal(runs ? 0f : displacement, scene.Content.anchoredPosition.X);
        if (runs)
            Assert.Equal(3, list.runningTargetSelectItemIndex);
    }

    [Fact]
    public void A_count_whose_index_is_out_of_range_keeps_the_current_selection()
    {
        using var scene = Started(10, 1);

        // Index 7 does not exist among 3 items, so the count is taken over but the selection stays
        // at 1.
        scene.List.SetListItemCount(3, 7);

        Assert.Equal(1, scene.List.curSelectItemIndex);
        Assert.Equal(3, scene.List.totalItemCount);
        // Slots beyond the data still get indices; the callbacks decide what they show.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, scene.Shown());
        Assert.True(scene.SlotShowing(1).isSelected);
    }

    [Fact]
    public void A_child_of_a_slot_scaled_flat_takes_the_pointer_where_it_is_drawn()
    {
        using var scene = Started(10, 4);
        scene.List.slideScaleList = new List<float> { 1f, 0.8f };
        scene.List.SelectItem(4);
        var neighbour = scene.SlotShowing(5);
        // The zero Z scale is the point of this test: such a transform has no inverse in three
        // dimensions, and hit testing must still work on it.
        Assert.Equal(new Vector3(0.8f, 0.8f, 0), neighbour.Transform.LocalScale);
        PointerCanvas.AddBox("badge", neighbour.Transform, 50, 50, 40, 40);
        scene.Ui.Host.Step();

        // The slot's origin is at 100 + 3 × 110 on screen; the badge covers 40..72 px right of it and above its bottom.
        var origin = new Vector2(100 + 3 * SlideListScene.Step, 100);
        Assert.Equal("badge", scene.Ui.HitNames(origin.X + 60, origin.Y + 60)[0]);
        // Unscaled, the badge would reach from 50 to 90 px and 76 would hit it; scaled by 0.8 it
        // ends at 72, so this point must miss.
        Assert.NotEqual("badge", scene.Ui.HitNames(origin.X + 76, origin.Y + 60)[0]);
    }

    [Fact]
    public void Custom_events_carry_the_slot_data_index_and_instance_id_or_the_list_own_id()
    {
        using var scene = Started(10, 4);
        var events = new List<(string, int, int)>();
        scene.List.SetCustomEvent((name, index, id) => events.Add((name, index, id)));
        var slot = scene.SlotShowing(5);

        slot.FireCustomEvent("buy");
        scene.List.FireCustomEvent("close");

        // The list has no data index of its own, so it reports -1 along with its own instance id.
        Assert.Equal(new[] { ("buy", 5, slot.SceneObject.InstanceId), ("close", -1, scene.List.SceneObject.InstanceId) }, events);
    }

    /// <summary>
    /// Both cases have no items. One also lacks slots, and the other loops, where an index has no
    /// count to wrap by.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    public void A_list_without_slots_or_an_empty_loop_selects_nothing(int slots, bool loop)
    {
        using var scene = new SlideListScene(slots, loop);
        scene.Init();
        scene.List.autoPlayInterval = 1;

        scene.List.SetListItemCount(0);
        // Two seconds pass the 1 s auto play interval, so an attempt to run to a next item would
        // show up as a run or a logged error.
        scene.Ui.Host.RunFrames(20, 0.1);

        Assert.False(scene.List.SelectItem(0, false));
        Assert.False(scene.List.IsRunning());
        Assert.Empty(scene.Logs.Errors);
        Assert.Equal(-1, scene.List.FixLoopItemIndex(-1));
    }
}
