/*
 * Checks the order in which the engine calls a behaviour's callbacks as objects are created,
 * switched on and off, updated and destroyed. Small nested behaviours write a line to one static
 * log from their callbacks, and the tests compare that log with an expected sequence. Some
 * callbacks run directly inside calls such as AddComponent, SetActive and DestroyImmediate, while
 * others need a frame from the host. Tests therefore often clear the log after setup, so that only
 * the step under test is compared.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.core.objects;

[Collection(EngineCollection.Name)]
public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public static CallLog Log = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this gives each test an empty
    /// log. The log is static because the nested behaviours have no reference to the test instance;
    /// sharing it relies on the collection's tests not running in parallel.
    /// </summary>
    public LifecycleTests() => Log = new CallLog();

    public void Dispose() => _host.Dispose();

    private class Probe : Behaviour
    {
        public string Id = "";
        protected override void Awake() => Log.Add(Id + ".Awake");
        protected override void OnEnable() => Log.Add(Id + ".OnEnable");
        protected override void Start() => Log.Add(Id + ".Start");
        protected override void Update() => Log.Add(Id + ".Update");
        protected override void LateUpdate() => Log.Add(Id + ".LateUpdate");
        protected override void OnDisable() => Log.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    private sealed class SelfDestroyingInAwake : Behaviour
    {
        protected override void Awake()
        {
            Log.Add("Awake");
            Objects.DestroyImmediate(SceneObject);
        }

        protected override void OnEnable() => Log.Add("OnEnable");
        protected override void OnDestroy() => Log.Add("OnDestroy");
    }

    private sealed class DestroysInUpdate : Behaviour
    {
        public SceneObject? Victim;
        protected override void Update()
        {
            Log.Add("Destroyer.Update");
            Objects.Destroy(Victim);
        }
    }

    private sealed class ActivityProbe : Behaviour
    {
        protected override void Awake() => Log.Add("Awake");
        protected override void OnObjectActivityChanged() => Log.Add(IsObjectActiveInHierarchy ? "active" : "inactive");
    }

    private sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Component_on_active_object_awakes_enables_then_starts_before_first_update()
    {
        var obj = new SceneObject("a");
        var p = obj.AddComponent<Probe>();
        p.Id = "p";
        // Awake and OnEnable run inside AddComponent, before Id is assigned, so the entries are
        // ".Awake" and ".OnEnable". Cutting from the dot and trimming it leaves the bare callback
        // names.
        Assert.Equal(["Awake", "OnEnable"], Log.Calls.Select(c => c[c.IndexOf('.')..].TrimStart('.')).ToArray());
        Log.Calls.Clear();
        _host.Step();
        Assert.Equal(["p.Start", "p.Update", "p.LateUpdate"], Log.Calls);
    }

    [Fact]
    public void Component_on_inactive_object_awakes_only_when_activated()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        // The id can be set in time here: with the parent inactive, AddComponent does not run
        // Awake, so the later entries carry "c".
        child.AddComponent<Probe>().Id = "c";
        _host.Step();
        Assert.Empty(Log.Calls);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Log.Calls);
        Log.Calls.Clear();
        parent.SetActive(false);
        Assert.Equal(["c.OnDisable"], Log.Calls);
        // Deactivating the parent changes only the effective state of the child; its own flag
        // stays true, which is what lets it come back with the parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Destroy_in_update_takes_effect_at_end_of_frame_with_disable_then_destroy()
    {
        var victim = new SceneObject("victim");
        var probe = victim.AddComponent<Probe>();
        probe.Id = "v";
        var destroyer = new SceneObject("destroyer").AddComponent<DestroysInUpdate>();
        destroyer.Victim = victim;
        Log.Calls.Clear();
        _host.Step();
        // LateUpdate still being logged proves that Destroy only marked the victim during Update.
        // The "v.On" filter below then drops Start, Update and LateUpdate and leaves the two
        // teardown callbacks in order.
        Assert.Contains("v.LateUpdate", Log.Calls);
        Assert.Equal(["v.OnDisable", "v.OnDestroy"], Log.Calls.Where(c => c.StartsWith("v.On", StringComparison.Ordinal)).ToArray());
        Assert.True(victim.IsDestroyed);
        Assert.False(victim.IsAlive());
        Assert.Null(victim.GetComponent<Probe>());
    }

    [Fact]
    public void Destroying_inside_awake_skips_enable_and_still_runs_destroy()
    {
        var obj = new SceneObject("x");
        obj.AddComponent<SelfDestroyingInAwake>();
        // OnEnable is absent because the object was already destroyed when Awake returned;
        // OnDestroy runs because Awake had run.
        Assert.Equal(["Awake", "OnDestroy"], Log.Calls);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Failing_callback_is_logged_and_the_frame_goes_on()
    {
        var logged = new List<LogType>();
        EngineLog.MessageReceived += (_, _, t) => logged.Add(t);
        // The throwing behaviour is created first so that its Update comes before the probe's, and
        // "p.Update" in the log shows that the loop went past the exception.
        new SceneObject("t").AddComponent<Throws>();
        new SceneObject("p").AddComponent<Probe>().Id = "p";
        _host.Step();
        Assert.Contains(LogType.Exception, logged);
        Assert.Contains("p.Update", Log.Calls);
    }

    [Fact]
    public void Object_activity_changes_reach_the_behaviour_whether_enabled_or_not()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent<ActivityProbe>();
        probe.Enabled = false;
        // The activity notification comes before Awake when a component joins an active object.
        // Setting Enabled to false adds no entry, since the object's own activity did not change.
        Assert.Equal(["active", "Awake"], Log.Calls);
        Log.Calls.Clear();

        // Only changes of the effective state are reported: the parent going off gives "inactive",
        // the child's own switch and the parent's return give nothing because the child stays
        // inactive, and the child's switch back gives "active". Destroying the active probe gives
        // the last "inactive".
        parent.SetActive(false);
        child.SetActive(false);
        parent.SetActive(true);
        child.SetActive(true);
        Objects.DestroyImmediate(probe);
        Assert.Equal(["inactive", "active", "inactive"], Log.Calls);

        // Destroying what is already inactive changes nothing.
        Log.Calls.Clear();
        var idle = new SceneObject("idle");
        idle.AddComponent<ActivityProbe>();
        idle.SetActive(false);
        Log.Calls.Clear();
        Objects.DestroyImmediate(idle);
        Assert.Empty(Log.Calls);
    }
}
