/*
 * Exercises the slot list of UIEvents: how a slot is found by type or by name, when one is
 * created, and which listeners an invoke reaches. Tests on slots made in code prepare them with
 * EnsureEntry or a forced add and compare the order recorded in _calls. The last two read a scene
 * object from JSON instead, so that slots arrive as serialized data and not through EnsureEntry.
 */
using Framework.Tests.support;

namespace Framework.Tests.ui.widgets;

[Collection(EngineCollection.Name)]
public sealed class UIEventsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = new();

    /// <summary>
    /// The JSON below names the component by the text "UIEvent"; registering the type beforehand
    /// lets the reader turn that text into a component.
    /// </summary>
    public UIEventsTests() => TypeRegistry.Register<UIEvent>();

    public void Dispose() => _host.Dispose();

    private void Click() => _calls.Add("click");

    /// <summary>
    /// Creates the slot up front, so that a later AddEventListener without forceAdd is kept and not
    /// dropped.
    /// </summary>
    private static UIEvents WithOnly(UIEventType type)
    {
        var events = new UIEvents();
        events.EnsureEntry(type);
        return events;
    }

    [Fact]
    public void A_listener_for_a_missing_slot_is_dropped_unless_forced_and_a_forced_slot_answers_to_its_member_name()
    {
        var events = new UIEvents();

        events.AddEventListener(UIEventType.OnClick, Click);
        Assert.False(events.Contains(UIEventType.OnClick));

        events.AddEventListener(UIEventType.OnClick, Click, forceAdd: true);
        events.InvokeEvent("OnClick");

        Assert.True(events.GetEntry("OnClick", out var entry));
        Assert.Equal((UIEventType.OnClick, "OnClick"), (entry!.eventType, entry.eventName));
        Assert.Equal(["click"], _calls);
    }

    [Fact]
    public void A_name_no_slot_has_fires_nothing_until_ensured_as_a_custom_slot()
    {
        var events = WithOnly(UIEventType.OnClick);
        events.AddEventListener(UIEventType.OnClick, Click);

        events.InvokeEvent("OnParticleStop");
        Assert.Empty(_calls);

        events.EnsureEntry("OnParticleStop").evt.AddListener(() => _calls.Add("stop"));
        // A slot ensured by name has the type Custom, so it can be reached by type as well as by
        // name: one listener, two calls.
        events.InvokeEvent(UIEventType.Custom);
        events.InvokeEvent("OnParticleStop");

        Assert.Equal(["stop", "stop"], _calls);
        Assert.True(events.GetEntry(UIEventType.Custom, out var custom));
        Assert.Equal("OnParticleStop", custom!.eventName);
    }

    [Fact]
    public void With_duplicate_slots_the_first_one_is_used()
    {
        var events = new UIEvents();
        var first = events.EnsureEntry("dup");
        // The slot "dup" is of type Custom, so this unforced add finds it. Both listeners land on
        // that one slot and run in the order they were added.
        events.AddEventListener(UIEventType.Custom, Click);
        events.AddEventListener("dup", () => _calls.Add("named"));

        Assert.Same(first, events.EnsureEntry(UIEventType.Custom));
        Assert.Same(first, events.EnsureEntry("dup"));
        events.InvokeEvent("dup");
        Assert.Equal(["click", "named"], _calls);
    }

    [Fact]
    public void Removing_a_listener_removes_every_registration_of_its_target_and_method()
    {
        var events = WithOnly(UIEventType.OnEnd);
        events.AddEventListener(UIEventType.OnEnd, Click);
        events.AddEventListener(UIEventType.OnEnd, Click);
        events.AddEventListener(UIEventType.OnEnd, () => _calls.Add("other"));

        // The first invoke logs click, click, other; after the removal the second adds just other.
        // Each use of Click as an argument makes a new delegate, so removal depends on equal
        // target and method, not on the same delegate object.
        events.InvokeEvent(UIEventType.OnEnd);
        events.RemoveEventListener("OnEnd", Click);
        events.InvokeEvent(UIEventType.OnEnd);

        Assert.Equal(["click", "click", "other", "other"], _calls);
    }

    [Fact]
    public void Listeners_changed_during_an_invoke_apply_from_the_next_invoke()
    {
        var events = WithOnly(UIEventType.OnStart);
        // This listener adds one more Click each time it runs, but the running invoke does not see
        // it. Invoke one logs first; invoke two logs first and the Click added by invoke one,
        // while the Click added by invoke two would wait for a third.
        events.AddEventListener(UIEventType.OnStart, () =>
        {
            _calls.Add("first");
            events.AddEventListener(UIEventType.OnStart, Click);
        });

        events.InvokeEvent(UIEventType.OnStart);
        Assert.Equal(["first"], _calls);
        events.InvokeEvent(UIEventType.OnStart);
        Assert.Equal(["first", "first", "click"], _calls);
    }

    [Fact]
    public void Clear_drops_designer_slots_too()
    {
        var hub = DocumentReader.ReadObject("""
            { "name": "hub", "components": [ { "type": "UIEvent", "_uiEvents": { "_eventList": [ { "_eventType": "OnClick" } ] } } ] }
            """, "hub.json").GetComponent<UIEvent>()!;

        // The JSON gives this slot no _eventName, yet it is already found by its type's member
        // name before anything fires.
        Assert.True(hub._uiEvents.Contains("OnClick"));
        hub._uiEvents.Clear();
        Assert.False(hub._uiEvents.Contains(UIEventType.OnClick));
    }

    /// <summary>
    /// The value 99 takes the name "99", which is what ToString gives for an enum value without a
    /// member. A Custom slot with an explicit _eventName keeps that name instead of becoming
    /// "Custom".
    /// </summary>
    [Theory]
    [InlineData("{ \"_eventType\": \"OnDragBegin\" }", "OnDragBegin")]
    [InlineData("{ \"_eventType\": 99 }", "99")]
    [InlineData("{ \"_eventType\": \"Custom\", \"_eventName\": \"OnParticleStop\" }", "OnParticleStop")]
    public void A_designer_slot_without_a_name_takes_its_type_member_name(string slot, string name)
    {
        var hub = DocumentReader.ReadObject(
            "{ \"name\": \"hub\", \"components\": [ { \"type\": \"UIEvent\", \"_uiEvents\": { \"_eventList\": [ " + slot + " ] } } ] }",
            "hub.json").GetComponent<UIEvent>()!;
        hub.AddEventListener(name, Click);

        hub.FireUIEvent(name);

        Assert.Equal(["click"], _calls);
    }
}
