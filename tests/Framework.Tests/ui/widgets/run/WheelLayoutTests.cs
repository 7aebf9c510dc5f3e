/*
 * Tests a ring of places that shows its boxes through a small pool of views. Started builds the
 * wheel with a number of views below its content and hands back the pointer canvas, which the
 * calling test disposes. The tests turn the wheel by pointer drags or by setting currentOffset,
 * then check which boxes hold a view, where the views stand and what is left in freeViews.
 */
using System.Numerics;
using GameEngine.UI;
using TestSupport;

namespace Framework.Tests.ui.widgets.run;

/// <summary>A wheel of the default six-place ring over pooled views, turned by pointer drags through its drag component.</summary>
[Collection(EngineCollection.Name)]
public sealed class WheelLayoutTests
{
    private static (PointerCanvas Ui, WheelLayout Wheel, RectTransform Content) Started(int views = 6)
    {
        var ui = new PointerCanvas();
        var root = PointerCanvas.AddBox("wheel", ui.Canvas.Transform, 300, 300, 400, 200, typeof(UIDragEvent));
        // The root is inactive until content and its views are assigned, so the wheel finds its
        // pool complete when it starts.
        root.SceneObject.SetActive(false);
        var content = PointerCanvas.AddRect("content", root, 200, 100, 0, 0);
        for (var i = 0; i < views; i++)
            PointerCanvas.AddRect("view" + i, content, 0, 0, 50, 50, typeof(CanvasGroup));
        var wheel = root.SceneObject.AddComponent<WheelLayout>();
        wheel.content = content;
        root.SceneObject.SetActive(true);
        ui.Host.Step();
        return (ui, wheel, content);
    }

    /// <summary>
    /// Siblings are drawn in child order, so the last name is the view on top. Inactive views are
    /// pooled ones and are skipped.
    /// </summary>
    private static string[] DrawOrder(RectTransform content) =>
        Enumerable.Range(0, content.ChildCount).Select(content.GetChild).Where(t => t.SceneObject.ActiveSelf).Select(t => t.SceneObject.Name).ToArray();

    [Fact]
    public void At_rest_the_front_and_side_places_show_views_drawn_back_to_front()
    {
        var (ui, wheel, content) = Started();
        using var _ = ui;

        // Places 2 and 3 are the hidden stretch at the back, so their boxes hold no view. Four of
        // the six views are in use and two remain free.
        Assert.Equal(new[] { true, true, false, false, true, true }, Enumerable.Range(0, 6).Select(box => wheel.GetBoxView(box) is not null));
        Assert.Equal(2, wheel.freeViews.Count);
        Assert.All(wheel.freeViews, view => Assert.False(view.SceneObject.ActiveSelf));
        Assert.Equal(new Vector3(100, 20, 0), wheel.GetBoxView(1)!.LocalPosition);
        Assert.Equal(new Vector3(-100, 40, 0), wheel.GetBoxView(4)!.LocalPosition);
        // |3 − place| − 1: 2 at the front (shown as 1), 1 beside it, 0 at the hidden edge.
        Assert.Equal(new[] { 1f, 1f, 0f, 1f }, new[] { 0, 1, 4, 5 }.Select(box => wheel.GetBoxView(box)!.GetComponent<CanvasGroup>()!.alpha));
        // Keys −1 (box 4), −2 (boxes 1 and 5, lower box placed first, so drawn later) and −3 (box 0, the front, on top).
        Assert.Equal(new[] { 4, 5, 1, 0 }.Select(box => wheel.GetBoxView(box)!.SceneObject.Name), DrawOrder(content));
    }

    [Fact]
    public void A_250_pixel_drag_in_one_event_turns_one_place_and_keeps_150_pixels()
    {
        var (ui, wheel, _) = Started();
        using var __ = ui;

        // The press lands in the middle of the wheel's box, and the single move that follows ends
        // outside it, which the drag has to survive.
        ui.Press(500, 400);
        ui.MoveTo(750, 400);

        // A place takes 100 pixels, yet one drag event turns at most one place, so 250 leaves 150
        // over.
        Assert.Equal(1, wheel.currentIndex);
        Assert.Equal(150f, wheel.currentOffset);
        // Every box stands half-way to its next place: the front view between places 0 and 1.
        Assert.Equal(new Vector3(50, 10, 0), wheel.GetBoxView(0)!.LocalPosition);

        // The 10 new pixels bring the offset to 160; another place is turned and 60 stay.
        ui.MoveTo(760, 400);
        Assert.Equal(2, wheel.currentIndex);
        Assert.Equal(60f, wheel.currentOffset);
        ui.Release(760, 400);
    }

    [Fact]
    public void A_view_turned_into_the_hidden_stretch_goes_back_to_the_free_views_and_an_arriving_box_takes_one()
    {
        var (ui, wheel, _) = Started();
        using var __ = ui;
        // Both views are picked up before the turn, since afterwards box 1 has none and the free
        // list has changed.
        var leaving = wheel.GetBoxView(1)!;
        var firstFree = wheel.freeViews[0];

        // An offset of 100 moves the boxes on by one place: box 1 goes to hidden place 2, box 3
        // comes out at place 4 and box 5 reaches the front.
        wheel.currentOffset = 100;

        Assert.Null(wheel.GetBoxView(1));
        Assert.False(leaving.SceneObject.ActiveSelf);
        // Returned views join the end of the free list and arriving boxes take from its front, so
        // the view just released is not the next one used.
        Assert.Same(leaving, wheel.freeViews[^1]);
        Assert.Same(firstFree, wheel.GetBoxView(3));
        Assert.True(firstFree.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 0), wheel.GetBoxView(5)!.LocalPosition);
    }

    [Fact]
    public void With_fewer_views_than_shown_places_the_extra_boxes_stay_empty()
    {
        var (ui, wheel, content) = Started(views: 3);
        using var _ = ui;

        // Views are handed out in rising box order: boxes 0, 1 and 4 use up the three, and box 5
        // goes without although its place is a shown one.
        Assert.Equal(new[] { true, true, false, false, true, false }, Enumerable.Range(0, 6).Select(box => wheel.GetBoxView(box) is not null));
        Assert.Empty(wheel.freeViews);
        Assert.Equal(3, DrawOrder(content).Length);
    }
}
