/*
 * Drives SceneManager through single, additive, asynchronous, unloading and failing loads against
 * scene files written to a content folder. The constructor registers Probe, points the content
 * root at that folder and writes the scene list and three scenes. Two records then show what
 * happened: Log holds the Awake and OnDestroy calls of the probes, and _events holds the loaded
 * and unloaded notifications. The tests compare both with exact sequences, so they pin down order
 * as well as outcome.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.scenes;

[Collection(EngineCollection.Name)]
public sealed class SceneManagerTests : IDisposable
{
    /// <summary>
    /// Static because the probes are created by the scene loader, which has no list to hand them;
    /// the constructor clears it so that calls from an earlier test don't count.
    /// </summary>
    private static readonly CallLog Log = new();
    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _content = new();
    private readonly List<string> _events = new();

    public SceneManagerTests()
    {
        Log.Calls.Clear();
        TypeRegistry.Register<Probe>();
        ContentPaths.Root = _content.Root;
        // Position in this list is the build index, so LoadScene(0) means A.
        _content.Write("scenes/scenes.json", """{ "scenes": [ "A", "B", "Broken" ] }""");
        _content.Write("scenes/A.scene.json", """
            { "roots": [
                { "name": "a1", "components": [ { "type": "Probe", "Label": "a1" } ] },
                { "name": "a2", "components": [ { "type": "Probe", "Label": "a2", "Other": { "ref": "a1", "component": "Probe" } } ] }
            ] }
            """);
        _content.Write("scenes/B.scene.json", """{ "roots": [ { "name": "b1", "components": [ { "type": "Probe", "Label": "b1" } ] } ] }""");
        // The unknown type sits on the second line of the text, which is the line the error has to
        // report.
        _content.Write("scenes/Broken.scene.json", "{ \"roots\": [\n  { \"name\": \"x\", \"components\": [ { \"type\": \"Missing\" } ] }\n] }");
        SceneManager.sceneLoaded += (scene, mode) => _events.Add($"loaded {scene.Name} {mode}");
        SceneManager.sceneUnloaded += scene => _events.Add($"unloaded {scene.Name}");
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    public sealed class Probe : Behaviour
    {
        public string Label = string.Empty;
        public Probe? Other;

        /// <summary>
        /// The " sees " part appears only if Other was already set when Awake ran, and it prints
        /// the other probe's Label, so "awake a2 sees a1" proves values and references come first.
        /// </summary>
        protected override void Awake() => Log.Add($"awake {Label}{(Other is null ? string.Empty : " sees " + Other.Label)}");

        protected override void OnDestroy() => Log.Add("destroy " + Label);
    }

    [Fact]
    public void Single_load_replaces_every_loaded_scene_but_keeps_kept_objects()
    {
        SceneManager.LoadScene("A");
        var kept = new SceneObject("kept", typeof(Probe));
        Objects.KeepAcrossSceneLoads(kept);
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        var b1 = SceneManager.GetSceneByName("B")!.GetRootObjects()[0];

        SceneManager.LoadScene(0);

        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal(("A", 0, "scenes/A.scene.json"), (SceneManager.GetActiveScene().Name, SceneManager.GetActiveScene().BuildIndex, SceneManager.GetActiveScene().Path));
        Assert.True(b1.IsDestroyed);
        Assert.True(kept.IsAlive());
        // The bare "awake " is the kept object, whose Label was never set; no matching "destroy "
        // follows it. The old scenes are destroyed, in load order, before the new a1 wakes.
        Assert.Equal(["awake a1", "awake a2 sees a1", "awake ", "awake b1", "destroy a1", "destroy a2", "destroy b1", "awake a1", "awake a2 sees a1"], Log.Calls);
        Assert.Equal(["loaded A Single", "loaded B Additive", "unloaded A", "unloaded B", "loaded A Single"], _events);
    }

    [Fact]
    public void Async_load_holds_at_0_9_until_activation_is_allowed()
    {
        SceneManager.LoadScene("A");
        var op = SceneManager.LoadSceneAsync("B", LoadSceneMode.Additive);
        op.allowSceneActivation = false;
        Assert.Equal(0f, op.progress);

        _host.RunFrames(5);
        // However many frames pass, a held load stops at 0.9 and creates no objects, which is why
        // B can't be found and b1 has not woken.
        Assert.Equal((0.9f, false), (op.progress, op.isDone));
        Assert.Null(SceneManager.GetSceneByName("B"));
        Assert.DoesNotContain("awake b1", Log.Calls);

        op.allowSceneActivation = true;
        Assert.True(_host.PumpUntil(() => op.isDone, maxFrames: 3));
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, SceneManager.GetSceneByName("B")!.RootCount);
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        Assert.Equal(["loaded A Single", "loaded B Additive"], _events);
        Assert.Equal("awake b1", Log.Calls[^1]);
    }

    [Fact]
    public void A_held_load_blocks_later_loads_until_it_activates()
    {
        var first = SceneManager.LoadSceneAsync("A");
        first.allowSceneActivation = false;
        // Queued behind the held first load, so it can't finish even though its own activation was
        // never held back. The events below confirm that A still loads first.
        var second = SceneManager.LoadSceneAsync("B", LoadSceneMode.Additive);
        _host.RunFrames(3);
        Assert.False(second.isDone);

        first.allowSceneActivation = true;
        Assert.True(_host.PumpUntil(() => second.isDone, maxFrames: 5));
        Assert.Equal(["loaded A Single", "loaded B Additive"], _events);
    }

    [Fact]
    public void Unload_destroys_the_scene_objects_in_a_later_frame()
    {
        SceneManager.LoadScene("A");
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        var b = SceneManager.GetSceneByName("B")!;
        var b1 = b.GetRootObjects()[0];

        var op = SceneManager.UnloadSceneAsync("B");
        // The request alone changes nothing; the scene stays loaded until a later frame carries it
        // out.
        Assert.True(b.IsLoaded);
        Assert.True(_host.PumpUntil(() => op.isDone, maxFrames: 3));

        Assert.False(b.IsLoaded);
        Assert.True(b1.IsDestroyed);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal("unloaded B", _events[^1]);
        // Unloading through a scene that is already gone is refused.
        Assert.Throws<ArgumentException>(() => SceneManager.UnloadSceneAsync(b));
    }

    [Fact]
    public void A_loaded_scene_writes_back_as_the_document_it_came_from()
    {
        SceneManager.LoadScene("A");
        var text = DocumentWriter.WriteScene(SceneManager.GetActiveScene());
        Assert.Contains("\"ref\": \"a1\"", text);
        // Overwrites B with the text written from A, so loading B reads the writer's own output.
        // Equal text on the second write means nothing was lost or reordered on the way.
        _content.Write("scenes/B.scene.json", text);

        SceneManager.LoadScene("B", LoadSceneMode.Additive);

        Assert.Equal(text, DocumentWriter.WriteScene(SceneManager.GetSceneByName("B")!));
    }

    [Fact]
    public void A_broken_scene_fails_with_its_file_and_leaves_the_loaded_scenes_alone()
    {
        SceneManager.LoadScene("A");
        var a1 = SceneManager.GetActiveScene().GetRootObjects()[0];

        // The failed load is a Single one, which would normally replace A. A must survive it, so
        // the document has to be refused before the loaded scenes are torn down.
        var e = Assert.Throws<DocumentException>(() => SceneManager.LoadScene("Broken"));

        Assert.Equal(("scenes/Broken.scene.json", 2), (e.File, e.Line));
        Assert.Contains("Unknown type 'Missing'", e.Message);
        Assert.True(a1.IsAlive());
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        // The list has three entries, so 7 is out of range and is refused at the call instead of
        // through the operation.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadSceneAsync(7));
    }
}
