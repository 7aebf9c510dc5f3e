/*
 * Exercises the Actor state machine and the two kinds of event list, by name and by enum member,
 * through one shared Recorder. Every persisted call, listener and callback appends a string to the
 * recorder's Calls, so a test reads the order of effects from one list. The LogCapture holds what
 * unknown ids and missing entries log. Tests that need only part of a sequence clear Calls before
 * the step they examine.
 */
using Framework.Tests.support;
using UDesign;

namespace Framework.Tests.ui.widgets.design;

[Collection(EngineCollection.Name)]
public sealed class ActorAndEventTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();
    private readonly Recorder _recorder = new SceneObject("recorder").AddComponent<Recorder>();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Gives the action one persisted call and one code listener under different texts, so the
    /// order between them shows in Calls. Acting "A" adds "string A calls" and then "A listener";
    /// the "string " prefix comes from the Recorder overload that takes the call.
    /// </summary>
    private Actor.ActionEntry Entry(Actor actor, string id, Actor.ActionType type)
    {
        var entry = new Actor.ActionEntry(id, type);
        entry.persistentCalls.Add(Recorder.Call(_recorder, id + " calls"));
        entry.onCall.Add(() => _recorder.Calls.Add(id + " listener"));
        actor.actions.Add(entry);
        return entry;
    }

    [Fact]
    public void Acting_a_state_leaves_the_current_one_enters_the_new_one_then_runs_its_calls()
    {
        var actor = new SceneObject("actor").AddComponent<Actor>();
        Entry(actor, "A", Actor.ActionType.Status);
        Entry(actor, "B", Actor.ActionType.Status);
        Entry(actor, "E", Actor.ActionType.Event);
        actor.AddListener("A", Actor.ActionEventType.OnDeactive, () => _recorder.Calls.Add("A off"));
        actor.AddListener("B", Actor.ActionEventType.OnActive, () => _recorder.Calls.Add("B on"));
        actor.Act("A");
        // Drops what entering A recorded, so the next assertion sees only the change from A to B.
        _recorder.Calls.Clear();

        actor.Act("B");
        Assert.Equal(["A off", "B on", "string B calls", "B listener"], _recorder.Calls);
        Assert.Equal("B", actor.actionID);

        _recorder.Calls.Clear();
        // An Event action runs its calls without becoming the current action: B is not replaced
        // and actionID stays "B".
        actor.Act("E");
        Assert.Equal(["string E calls", "E listener"], _recorder.Calls);
        Assert.Equal("B", actor.actionID);

        _recorder.Calls.Clear();
        // Acting the current state again is not skipped. B is entered once more and its calls run,
        // while "A off" is absent because A is no longer current.
        actor.Act("B");
        Assert.Equal(["B on", "string B calls", "B listener"], _recorder.Calls);
    }

    [Fact]
    public void Unknown_ids_and_missing_events_are_logged_with_their_texts()
    {
        var actor = new SceneObject("actor").AddComponent<Actor>();
        Entry(actor, "A", Actor.ActionType.Status);
        Action listener = () => { };

        actor.Act("nope");
        actor.AddListener("nope", Actor.ActionEventType.OnActive, listener);
        actor.RemoveListener("A", Actor.ActionEventType.OnDeactive, listener);
        actor.AddActionListener("nope", listener);

        // The first three calls log plain errors in call order. The fourth, AddActionListener, is
        // looked up by its Exception type among all entries, so Take(3) keeps it out of this
        // comparison.
        Assert.Equal(
            ["Unknow actionID:nope", "Can not find action by id = nope", "Can not find action, id = A, type = OnDeactive"],
            _log.Errors.Take(3));
        Assert.Contains(_log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("Can not find action by id = nope", StringComparison.Ordinal));
        Assert.False(actor.ContainsAction("nope"));
    }

    [Fact]
    public void Removed_listeners_no_longer_run_and_a_destroyed_actor_forgets_its_actions()
    {
        var actor = new SceneObject("actor").AddComponent<Actor>();
        var entry = Entry(actor, "A", Actor.ActionType.Status);
        // Removes the listener added by Entry, so only the persisted call can remain once the
        // test's own listeners are removed.
        entry.onCall.Clear();
        Action listener = () => _recorder.Calls.Add("extra");
        actor.AddActionListener("A", listener);
        actor.AddListener("A", Actor.ActionEventType.OnActive, listener);
        actor.RemoveActionListener("A", listener);
        actor.RemoveListener("A", Actor.ActionEventType.OnActive, listener);

        actor.Act("A");
        Assert.Equal(["string A calls"], _recorder.Calls);

        Objects.DestroyImmediate(actor);
        Assert.Empty(actor.actions);
    }

    [Fact]
    public void An_event_group_runs_the_first_entry_of_a_name_and_ignores_unknown_names()
    {
        var firer = new SceneObject("firer").AddComponent<EventFirer>();
        var open = firer.events.EnsureEntry("open");
        // EnsureEntry returns the existing entry for a known name, which is why the count below is
        // 2 after three calls.
        Assert.Same(open, firer.events.EnsureEntry("open"));
        open.persistentCalls.Add(Recorder.Call(_recorder, "open calls"));
        open.onCall = () => _recorder.Calls.Add("open callback");
        firer.events.EnsureEntry("close").onCall = () => _recorder.Calls.Add("close callback");

        firer.Fire("open");
        firer.Fire("missing");
        firer.events.InvokeEvent("close");

        Assert.Equal(["string open calls", "open callback", "close callback"], _recorder.Calls);
        Assert.Equal(2, firer.events.Count);
        Assert.True(firer.events.Contains("close"));
        // Firing "missing" leaves no log entry, unlike an enum-keyed event without an entry, which
        // logs a message.
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Enum_keyed_events_match_by_member_name_and_warn_for_a_member_without_an_entry()
    {
        var events = new SliderLimit.SliderLimitEvents();
        events.EnsureEntry(SliderLimit.EventType.Normal).evt.Add(Recorder.Call(_recorder, "normal"));
        // A second request for the same member adds nothing, so eventCount is 1 and the call runs
        // once.
        events.EnsureEntry(SliderLimit.EventType.Normal);

        events.InvokeEvent(SliderLimit.EventType.Normal);
        events.InvokeEvent(SliderLimit.EventType.ExceedMin);

        Assert.Equal(["string normal"], _recorder.Calls);
        Assert.Equal(1, events.eventCount);
        Assert.False(events.Contains(SliderLimit.EventType.ExceedMin));
        Assert.Equal("Normal", events.GetEntry(SliderLimit.EventType.Normal)!.enumName);
        Assert.Equal(["Can not find event by type = ExceedMin"], _log.Messages);
    }
}
