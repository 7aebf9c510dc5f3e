/*
 * Builds a page whose Actor, EventFirer and EnumHolder all call one Recorder, writes it to a
 * document, reads it back and triggers each kind of event on the copy. The calls must arrive at
 * the copy's own recorder, which shows that the targets were rebound within the loaded tree.
 */
using Framework.Tests.support;
using UDesign;

namespace Framework.Tests.ui.widgets.design;

[Collection(EngineCollection.Name)]
public sealed class DesignDocumentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public DesignDocumentTests()
    {
        // Registration precedes any reading or writing, since component records in a document name
        // their types.
        TypeRegistry.RegisterAssembly(typeof(Actor).Assembly);
        TypeRegistry.RegisterAssembly(typeof(Recorder).Assembly);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Actions_named_events_and_enum_keyed_events_wired_in_a_template_run_after_it_loads()
    {
        var root = new SceneObject("page");
        var recorder = root.AddComponent<Recorder>();
        var actor = root.AddComponent<Actor>();
        var entry = new Actor.ActionEntry("open", Actor.ActionType.Status);
        entry.persistentCalls.Add(Recorder.Call(recorder, "open calls"));
        entry.EnsureEvent(Actor.ActionEventType.OnActive).persistentCalls.Add(Recorder.Call(recorder, "open entered"));
        actor.actions.Add(entry);
        root.AddComponent<EventFirer>().events.EnsureEntry("tap").persistentCalls.Add(Recorder.Call(recorder, "tapped"));
        var events = new SliderLimit.SliderLimitEvents();
        events.EnsureEntry(SliderLimit.EventType.Normal).evt.Add(Recorder.Call(recorder, "normal"));
        root.AddComponent<EnumHolder>().events = events;

        using var log = new LogCapture();
        var copy = DocumentReader.ReadObject(DocumentWriter.WriteObject(root), "page.json");
        copy.GetComponent<Actor>()!.Act("open");
        copy.GetComponent<EventFirer>()!.Fire("tap");
        copy.GetComponent<EnumHolder>()!.events.InvokeEvent(SliderLimit.EventType.Normal);

        // "open entered" precedes "open calls" although it was wired second: the OnActive event
        // runs before the action's own calls.
        Assert.Equal(["string open entered", "string open calls", "string tapped", "string normal"], copy.GetComponent<Recorder>()!.Calls);
        // An entry here would mean that a loaded call still pointed at the source object.
        Assert.Empty(recorder.Calls);
        Assert.Empty(log.Errors);
    }
}

/// <summary>Holds an enum-keyed event list in scene data.</summary>
public sealed class EnumHolder : Behaviour
{
    public SliderLimit.SliderLimitEvents events = new();
}
