/*
 * Checks two components that pass engine moments on to code: ButtonClickListener hands a click to
 * its callback with the object and its data, and LifecycleEventRelay raises one event per life
 * cycle moment. Both tests write into the shared _calls list.
 */
using GameEngine.UI;
using UDesign;

namespace Framework.Tests.ui.widgets.design;

[Collection(EngineCollection.Name)]
public sealed class RelayTests : IDisposable
{
    private readonly PointerCanvas _ui = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_click_on_the_button_reaches_the_callback_with_the_object_and_its_data()
    {
        var box = PointerCanvas.AddBox("buy", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(Button), typeof(ButtonClickListener));
        var listener = box.GetComponent<ButtonClickListener>()!;
        listener.data = 42;
        listener.onClick = (obj, data) => _calls.Add(obj.Name + " " + data);
        _ui.Host.Step();

        _ui.Click(50, 50);

        Assert.Equal(["buy 42"], _calls);
    }

    [Fact]
    public void Life_cycle_moments_are_relayed_in_order_and_unset_events_are_skipped()
    {
        var obj = new SceneObject("relay");
        // The object is inactive before the relay is added, so awake and enable wait until the
        // events below are assigned.
        obj.SetActive(false);
        var relay = obj.AddComponent<LifecycleEventRelay>();
        foreach (var (name, evt) in new[] { ("awake", relay.onAwake = new()), ("start", relay.onStart = new()), ("enable", relay.onEnable = new()), ("destroy", relay.onDestroy = new()) })
            evt.AddListener(() => _calls.Add(name));

        obj.SetActive(true);
        _ui.Host.Step();
        // No event was assigned for deactivation, so this step adds nothing to the list.
        obj.SetActive(false);
        Objects.DestroyImmediate(obj);

        Assert.Equal(["awake", "enable", "start", "destroy"], _calls);
    }
}
