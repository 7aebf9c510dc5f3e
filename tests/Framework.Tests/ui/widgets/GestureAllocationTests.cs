/*
 * Checks that holding a press and dragging at the same time cause no memory allocation per frame.
 * One card carries both the press and the drag component, and the measurement moves the pointer on
 * every iteration while the button stays down.
 */
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.ui.widgets;

[Collection(EngineCollection.Name)]
public sealed class GestureAllocationTests : IDisposable
{
    private readonly PointerCanvas _ui = new();
    private int _events;

    public void Dispose() => _ui.Dispose();

    private void Count() => _events++;

    [Fact]
    public void A_held_press_with_triggers_and_a_moving_drag_allocate_nothing_per_frame()
    {
        // The card spans 100 to 300, and the measured moves stay between 150 and 297, so the
        // pointer never leaves it.
        var card = PointerCanvas.AddBox("card", _ui.Canvas.Transform, 100, 100, 200, 200, typeof(UIPressEvent), typeof(UIDragEvent));
        var press = card.SceneObject.GetComponent<UIPressEvent>()!;
        press.longPressTime = 0.2f;
        press.longPressTriggerTime = 0.05f;
        press.AddUIEventListener(UIEventType.OnLongPressTrigger, Count);
        var drag = card.SceneObject.GetComponent<UIDragEvent>()!;
        drag.isDragMove = true;
        drag.followerTransform = new SceneObject("follower").Transform;
        drag.AddUIEventListener(UIEventType.OnDraging, Count, forceAdd: true);
        // The press is never released, which keeps both the long-press trigger and the drag going
        // throughout the measurement.
        _ui.Press(150, 150);

        // Back and forth over the card, so the drag keeps moving however long the warm-up runs.
        var allocated = SteadyAllocation.LeastPerWindow(i => _ui.MoveTo(150 + i % 50 * 3, 150));

        // Proves that the callbacks really fired; otherwise an idle card would pass with zero
        // allocations.
        Assert.True(_events > 200);
        Assert.Equal(0, allocated);
    }
}
