/*
 * Checks the helper that adds and removes listeners on an object's EventTrigger. Listeners are
 * registered through the helper and then exercised with real presses and releases on a 100 by 100
 * box, so the tests cover the delivery of events as well as the bookkeeping. Everything heard goes
 * into one log, whose order is part of what is asserted.
 */
using Framework.Tests.support;
using GameEngine.UI;

namespace Framework.Tests.ui.widgets;

[Collection(EngineCollection.Name)]
public sealed class EventTriggerUtilTests : IDisposable
{
    private readonly PointerCanvas _ui = new();
    private readonly List<string> _log = new();
    private readonly SceneObject _button;

    public EventTriggerUtilTests() => _button = PointerCanvas.AddBox("button", _ui.Canvas.Transform, 0, 0, 100, 100).SceneObject;

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// A named method rather than a lambda, because removal has to find an equal delegate again.
    /// </summary>
    private void Clicked(BaseEventData e) => _log.Add("click " + ((PointerEventData)e).position.X);

    private void Click(float x, float y)
    {
        _ui.Press(x, y);
        _ui.Release(x, y);
    }

    [Fact]
    public void Added_listeners_share_one_entry_and_hear_real_clicks()
    {
        // Looking up an entry creates neither the entry nor the EventTrigger component.
        Assert.Null(EventTriggerUtil.GetEntry(_button, EventTriggerType.PointerClick));
        Assert.Null(_button.GetComponent<EventTrigger>());

        EventTriggerUtil.Add(_button, EventTriggerType.PointerClick, Clicked);
        EventTriggerUtil.Add(_button, EventTriggerType.PointerClick, _ => _log.Add("second"));
        EventTriggerUtil.Add(_button, EventTriggerType.PointerDown, _ => _log.Add("down"));
        Click(40, 40);

        // The press is heard before the click, and the two click listeners run in the order they
        // were added.
        Assert.Equal(["down", "click 40", "second"], _log);
        // Three listeners need only two entries, one per event type.
        Assert.Equal(2, _button.GetComponent<EventTrigger>()!.triggers.Count);
        Assert.Same(EventTriggerUtil.GetEntry(_button, EventTriggerType.PointerClick), EventTriggerUtil.EnsureEntry(_button, EventTriggerType.PointerClick));
    }

    [Fact]
    public void Remove_takes_every_registration_of_the_listener()
    {
        EventTriggerUtil.Add(_button, EventTriggerType.PointerClick, Clicked);
        EventTriggerUtil.Add(_button, EventTriggerType.PointerClick, Clicked);

        // One call takes out both registrations.
        EventTriggerUtil.Remove(_button, EventTriggerType.PointerClick, Clicked);
        Click(40, 40);

        Assert.Empty(_log);
    }

    [Fact]
    public void Removing_from_a_missing_entry_warns_and_changes_nothing()
    {
        // The object has a trigger, but only for another event type, so the removal finds the
        // component and misses the entry.
        EventTriggerUtil.Add(_button, EventTriggerType.PointerDown, Clicked);
        using var log = new LogCapture();

        EventTriggerUtil.Remove(_button, EventTriggerType.PointerClick, Clicked);
        _ui.Host.Step();

        Assert.Equal([("No trigger entry found at gameObject ", LogType.Warning)], log.Entries.Select(e => (e.Message, e.Type)));
        // The failed removal must not create a click entry as a side effect, nor drop the existing
        // one.
        Assert.Single(_button.GetComponent<EventTrigger>()!.triggers);
    }
}
