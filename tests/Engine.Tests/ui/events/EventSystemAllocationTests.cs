/*
 * Measures that dragging a scroll view filled with forty buttons allocates no managed memory per
 * frame once it is running. The test presses inside the view, sweeps the pointer while
 * SteadyAllocation measures windows of frames, and finally confirms that the drag was still live.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.ui.events;

[Collection(EngineCollection.Name)]
public sealed class EventSystemAllocationTests : IDisposable
{
    private readonly PointerCanvas _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Hovering_and_dragging_a_scroll_view_of_buttons_allocates_nothing_per_frame()
    {
        var view = PointerCanvas.AddBox("view", _ui.Canvas.Transform, 0, 0, 300, 300, typeof(ScrollRect));
        var content = PointerCanvas.AddRect("content", view, 0, 0, 300, 2000, typeof(VerticalLayoutGroup));
        // Anchored by its top-left corner, the content gets a larger anchoredPosition.Y as the
        // pointer moves up.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.Zero;
        var scroll = view.SceneObject.GetComponent<ScrollRect>()!;
        scroll.content = content;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        for (var i = 0; i < 40; i++)
            PointerCanvas.AddBox("button" + i, content, 0, 0, 300, 50, typeof(Button));
        // The press comes before the measurement, so the measured moves belong to one ongoing
        // drag.
        _ui.Press(150, 150);

        // The pointer sweeps down and back up again, so the drag goes on for as long as the windows need.
        var pointerY = 150f;
        var allocated = SteadyAllocation.LeastPerWindow(i =>
        {
            pointerY = 150 + SweepOffset(i);
            _ui.MoveTo(150, pointerY);
        });
        var held = content.anchoredPosition.Y;
        // Without this check a drag that had silently ended would also allocate nothing and pass.
        _ui.MoveTo(150, pointerY + 3);

        Assert.True(content.anchoredPosition.Y > held, "the drag still moves the content after the measured frames");
        Assert.Equal(0, allocated);
    }

    private static float SweepOffset(int step)
    {
        // A triangle wave with a period of 120 steps: step 0 gives 0, step 60 gives 180, step 61
        // gives 177 and step 120 is back at 0.
        var phase = step % 120;
        return (phase < 60 ? phase : 120 - phase) * 3;
    }
}
