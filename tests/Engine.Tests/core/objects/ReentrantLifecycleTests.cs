using System.Collections;
using GameEngine.Tests.support;

namespace GameEngine.Tests.core.objects;

/// <summary>Callbacks that destroy, add or wait on things while the engine is walking them.</summary>
[Collection(EngineCollection.Name)]
public sealed class ReentrantLifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class DestroysItsObjectOnDestroy : Behaviour
    {
        public int Destroys;

        protected override void OnDestroy()
        {
            Destroys++;
            Objects.DestroyImmediate(SceneObject);
        }
    }

    private sealed class StartsRoutineOnDestroy : Behaviour
    {
        public int Steps;

        protected override void OnDestroy() => StartRoutine(Forever());

        private IEnumerator Forever()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    private sealed class SingletonGuard : Behaviour
    {
        protected override void Awake() => Objects.DestroyImmediate(this);
    }

    private sealed class Counts : Behaviour
    {
        public int Awakes;
        public int Enables;
        protected override void Awake() => Awakes++;
        protected override void OnEnable() => Enables++;
    }

    private sealed class Waiter : Behaviour
    {
        public bool Resumed;

        public IEnumerator WaitOn(Func<bool> condition)
        {
            yield return new WaitUntil(condition);
            Resumed = true;
        }
    }

    private sealed class Late : Behaviour
    {
        public int Frames;
        protected override void LateUpdate() => Frames++;
    }

    [Fact]
    public void Destroying_from_inside_OnDestroy_runs_it_once_and_ends()
    {
        var obj = new SceneObject("self-destroying");
        var probe = obj.AddComponent<DestroysItsObjectOnDestroy>();
        Objects.DestroyImmediate(probe);
        Assert.Equal(1, probe.Destroys);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void A_routine_started_in_OnDestroy_does_not_outlive_its_behaviour()
    {
        var probe = new SceneObject("o").AddComponent<StartsRoutineOnDestroy>();
        Objects.DestroyImmediate(probe.SceneObject);
        _host.RunFrames(3);
        Assert.Equal(0, probe.Steps);
    }

    [Fact]
    public void A_component_removing_itself_in_Awake_does_not_skip_the_next_one()
    {
        var obj = new SceneObject("o");
        obj.SetActive(false);
        obj.AddComponent<SingletonGuard>();
        var next = obj.AddComponent<Counts>();
        obj.SetActive(true);
        Assert.Equal(1, next.Awakes);
        Assert.Equal(1, next.Enables);
    }

    [Fact]
    public void A_throwing_wait_condition_ends_its_routine_and_the_frame_goes_on()
    {
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        var late = new SceneObject("l").AddComponent<Late>();
        waiter.StartRoutine(waiter.WaitOn(() => throw new InvalidOperationException("gone")));
        _host.RunFrames(3);
        Assert.False(waiter.Resumed);
        Assert.Equal(3, late.Frames);
    }

    [Fact]
    public void A_throwing_frame_listener_does_not_end_the_frame()
    {
        var late = new SceneObject("l").AddComponent<Late>();
        FrameLoop.FrameEnded += () => throw new InvalidOperationException("listener");
        _host.RunFrames(2);
        Assert.Equal(2, late.Frames);
    }
}
