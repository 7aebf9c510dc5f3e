/*
 * Checks how SceneSingleton finds, creates, records and forgets its one instance under different
 * options. Each nested behaviour owns a static singleton and differs in whether it adopts itself
 * in Awake and releases itself in OnDestroy. Reading Instance creates the component when there is
 * none, while Current only reports what is recorded, so the tests use Current to see that an
 * instance was forgotten. Adoption happens inside AddComponent on an active object, because Awake
 * runs there.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.core.objects;

[Collection(EngineCollection.Name)]
public sealed class SceneSingletonTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Made on first use and kept; records itself when created elsewhere.</summary>
    private sealed class Service : Behaviour
    {
        public static readonly SceneSingleton<Service> Singleton = new("Service", SceneSingletonOptions.KeepAcrossSceneLoads);

        protected override void Awake() => Singleton.Adopt(this);

        protected override void OnDestroy() => Singleton.Release(this);
    }

    /// <summary>Looks for one first; not kept; never records itself.</summary>
    private sealed class SceneLocal : Behaviour
    {
        public static readonly SceneSingleton<SceneLocal> Singleton = new("SceneLocal", SceneSingletonOptions.FindExisting);

        protected override void OnDestroy() => Singleton.Release(this);
    }

    /// <summary>The first one created stays the instance.</summary>
    private sealed class FirstWins : Behaviour
    {
        public static readonly SceneSingleton<FirstWins> Singleton =
            new("FirstWins", SceneSingletonOptions.FirstAdoptedStays | SceneSingletonOptions.KeepAcrossSceneLoads);

        protected override void Awake() => Singleton.Adopt(this);

        protected override void OnDestroy() => Singleton.Release(this);
    }

    private sealed class FailingAwake : Behaviour
    {
        /// <summary>
        /// The factory decides what goes on the new object and returns the component to record.
        /// Awake throws and never adopts, so the returned value is the only way the singleton can
        /// learn of the instance.
        /// </summary>
        public static readonly SceneSingleton<FailingAwake> Singleton = new("FailingAwake", SceneSingletonOptions.None,
            static owner =>
            {
                var made = owner.AddComponent<FailingAwake>();
                owner.AddComponent<Companion>();
                return made;
            });

        protected override void Awake() => throw new InvalidOperationException("awake broke");
    }

    private sealed class Companion : Behaviour
    {
    }

    [Fact]
    public void First_use_makes_a_named_root_object_kept_across_scene_loads_only_when_asked()
    {
        var service = Service.Singleton.Instance;
        var local = SceneLocal.Singleton.Instance;

        Assert.Same(service, Service.Singleton.Instance);
        Assert.Equal("Service", service.SceneObject.Name);
        Assert.Equal(SceneRegistry.KeptSceneName, service.SceneObject.Scene.Name);
        Assert.Same(local, SceneLocal.Singleton.Instance);
        Assert.Equal("SceneLocal", local.SceneObject.Name);
        Assert.NotEqual(SceneRegistry.KeptSceneName, local.SceneObject.Scene.Name);
    }

    [Fact]
    public void Only_a_singleton_that_looks_first_takes_one_already_in_the_scene()
    {
        // SceneLocal has no Awake that adopts, so the singleton can return this component only by
        // searching the scene for it.
        var placedLocal = new SceneObject("placed").AddComponent<SceneLocal>();
        var otherService = new SceneObject("placed service");
        // Being inactive keeps Awake from running, so the placed Service does not adopt itself.
        // Its singleton has no FindExisting option and therefore makes a new one.
        otherService.SetActive(false);
        var placedService = otherService.AddComponent<Service>();

        Assert.Same(placedLocal, SceneLocal.Singleton.Instance);
        Assert.NotSame(placedService, Service.Singleton.Instance);
    }

    [Fact]
    public void A_component_created_in_a_scene_records_itself_and_a_later_one_replaces_it_unless_the_first_stays()
    {
        var first = new SceneObject("first").AddComponent<Service>();
        var firstStays = new SceneObject("stays").AddComponent<FirstWins>();
        Assert.Same(first, Service.Singleton.Instance);
        // The object was created in an ordinary scene; becoming the instance of a singleton with
        // KeepAcrossSceneLoads moved it to the kept scene.
        Assert.Equal(SceneRegistry.KeptSceneName, first.SceneObject.Scene.Name);

        var second = new SceneObject("second").AddComponent<Service>();
        var notAdopted = new SceneObject("later").AddComponent<FirstWins>();

        // Both later components call Adopt in Awake. For Service the newer one wins, while
        // FirstAdoptedStays makes the other singleton ignore the call, so the rejected component
        // is not moved to the kept scene either.
        Assert.Same(second, Service.Singleton.Instance);
        Assert.Same(firstStays, FirstWins.Singleton.Instance);
        Assert.NotEqual(SceneRegistry.KeptSceneName, notAdopted.SceneObject.Scene.Name);
    }

    [Fact]
    public void Destroying_another_component_leaves_the_instance_and_destroying_the_instance_forgets_it()
    {
        var instance = Service.Singleton.Instance;
        var other = new SceneObject("other").AddComponent<Service>();
        // The other component took over in its Awake, so the first instance has to be adopted
        // again before the other is destroyed.
        Service.Singleton.Adopt(instance);

        Objects.DestroyImmediate(other.SceneObject);
        // The destroyed component called Release on itself in OnDestroy, which must have no effect
        // because it was not the recorded instance.
        Assert.Same(instance, Service.Singleton.Current);

        Objects.DestroyImmediate(instance.SceneObject);
        Assert.Null(Service.Singleton.Current);
        // With nothing recorded, reading Instance builds a fresh component instead of handing back
        // the destroyed one.
        var next = Service.Singleton.Instance;
        Assert.NotSame(instance, next);
        Assert.True(next.IsAlive());
    }

    [Fact]
    public void The_instance_is_recorded_even_when_its_awake_throws_and_companions_come_with_it()
    {
        var made = FailingAwake.Singleton.Instance;

        Assert.Same(made, FailingAwake.Singleton.Instance);
        // The companion is added after the component whose Awake throws, so its presence shows
        // that the exception did not leave AddComponent and cut the factory short.
        Assert.NotNull(made.SceneObject.GetComponent<Companion>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_the_instance_forgets_it_at_once_and_removes_its_object_at_once_or_at_frame_end(bool immediately)
    {
        var instance = Service.Singleton.Instance;

        Service.Singleton.DestroyInstance(immediately);

        Assert.Null(Service.Singleton.Current);
        // Only the object's removal depends on the argument: with true it is gone already, with
        // false it lives until the frame run by the next step ends. The record is empty in both
        // cases.
        Assert.Equal(immediately, instance.SceneObject.IsDestroyed);
        _host.Step();
        Assert.True(instance.SceneObject.IsDestroyed);
    }
}
