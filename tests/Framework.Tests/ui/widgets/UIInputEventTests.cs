/*
 * Checks that UIInputEvent turns a press into OnEnter or OnLeave on its hub, depending on whether
 * the point lies in one of interactableRects. The constructor forces listeners for both events
 * onto a separate hub object, and _log keeps the order in which they fire.
 */
using Framework.Tests.support;

namespace Framework.Tests.ui.widgets;

[Collection(EngineCollection.Name)]
public sealed class UIInputEventTests : IDisposable
{
    private readonly PointerCanvas _ui = new();
    private readonly List<string> _log = new();
    private readonly UIInputEvent _input;

    public UIInputEventTests()
    {
        var hub = new SceneObject("hub").AddComponent<UIEvent>();
        hub.AddEventListener(UIEventType.OnEnter, () => _log.Add("enter"), forceAdd: true);
        hub.AddEventListener(UIEventType.OnLeave, () => _log.Add("leave"), forceAdd: true);
        _input = new SceneObject("watcher").AddComponent<UIInputEvent>();
        _input.uiEvent = hub;
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_tap_inside_any_rectangle_enters_and_one_outside_all_leaves()
    {
        _input.interactableRects.Add(PointerCanvas.AddBox("a", _ui.Canvas.Transform, 100, 100, 50, 50));
        _input.interactableRects.Add(PointerCanvas.AddBox("b", _ui.Canvas.Transform, 400, 100, 50, 50));

        // Each press adds one entry: 420,120 lies in b and enters, 300,120 lies in neither and
        // leaves, 100,100 lies in a and enters. The hold and the releases add nothing.
        _ui.Press(420, 120);
        _ui.Hold(3, 0.1);
        _ui.Release(420, 120);
        _ui.Press(300, 120);
        _ui.Release(300, 120);
        _ui.Press(100, 100);

        Assert.Equal(["enter", "leave", "enter"], _log);
    }

    [Fact]
    public void Without_rectangles_or_a_hub_nothing_fires()
    {
        // With an empty list not even a leave is logged, although the hub is set. The later press
        // has a rectangle but no hub.
        _ui.Press(120, 120);
        _ui.Release(120, 120);
        _input.interactableRects.Add(PointerCanvas.AddBox("a", _ui.Canvas.Transform, 100, 100, 50, 50));
        _input.uiEvent = null;
        _ui.Press(120, 120);

        Assert.Empty(_log);
    }
}
