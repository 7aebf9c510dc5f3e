/*
 * Runs one set of instance rules over a table of service components. Each Service row pairs a
 * getter for the shared instance with a way to place a component of the same type by hand, and its
 * Kept and TakesPlaced flags carry the expected differences, so the test bodies need no branches
 * per service. xUnit builds a new test object for each row, so each case has its own host. A
 * further service is covered by adding a row to Services.
 */
using Assets.Main.UTools;
using Framework.Tests.support;
using QV.Pool;

namespace Framework.Tests.core.services;

/// <summary>The same instance rules for every service component: its object's name, whether it is kept across
/// loads, whether one already in the scene is taken, and that destroying another component leaves it in place.</summary>
[Collection(EngineCollection.Name)]
public sealed class ServiceSingletonTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Instance is a delegate, not a value, so the getter runs inside the test once the host is up
    /// and can be called again to see whether the instance changed.
    /// </summary>
    public sealed record Service(string Name, Func<Component> Instance, Func<SceneObject, Component> Place, bool Kept, bool TakesPlaced)
    {
        /// <summary>
        /// xUnit shows this in the case name; the text a record makes by itself would list the
        /// delegates too.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// T is inferred from the getter, so the component that Place adds has the same type as the one
    /// the getter returns.
    /// </summary>
    private static Service Of<T>(string objectName, Func<T> instance, bool kept, bool takesPlaced) where T : Component =>
        new(objectName, instance, static o => o.AddComponent<T>(), kept, takesPlaced);

    /// <summary>
    /// The first argument is the expected scene object name, which need not match the type: the
    /// UIAssemblyCache row expects "UIManager".
    /// </summary>
    public static TheoryData<Service> Services => new()
    {
        Of("GameEnv", () => GameEnv.INSTANCE, kept: true, takesPlaced: true),
        Of("GameLocalStorage", () => GameLocalStorage.INSTANCE, kept: true, takesPlaced: true),
        Of("GameLogger", () => GameLogger.INSTANCE, kept: true, takesPlaced: true),
        Of("GameMainThread", () => GameMainThread.INSTANCE, kept: true, takesPlaced: true),
        Of("GamePerf", () => GamePerf.INSTANCE, kept: true, takesPlaced: true),
        Of("GameManagers", () => GameManagers.INSTANCE, kept: true, takesPlaced: false),
        Of("GameLoop", () => GameLoop.INSTANCE, kept: false, takesPlaced: true),
        Of("GameResLoader", () => GameResLoader.INSTANCE, kept: true, takesPlaced: true),
        Of("GameAsyncLoader", () => GameAsyncLoader.INSTANCE, kept: true, takesPlaced: true),
        Of("GameObjectPool", () => GameObjectPool.INSTANCE, kept: true, takesPlaced: false),
        Of("AudioManager", () => AudioManager.INSTANCE, kept: true, takesPlaced: false),
        Of("UIManager", () => UIAssemblyCache.INSTANCE, kept: true, takesPlaced: true),
        Of("RedPointManager", () => RedPointManager.INSTANCE, kept: true, takesPlaced: true),
        Of("SceneJumpManager", () => SceneJumpManager.INSTANCE, kept: true, takesPlaced: true),
    };

    private static bool IsKept(Component c) => c.SceneObject.Scene.Name == "KeepAcrossSceneLoads";

    [Theory]
    [MemberData(nameof(Services))]
    public void First_use_makes_the_named_object_once_kept_as_the_service_requires(Service service)
    {
        var instance = service.Instance();

        Assert.Same(instance, service.Instance());
        Assert.Equal(service.Name, instance.SceneObject.Name);
        Assert.Equal(service.Kept, IsKept(instance));
    }

    [Theory]
    [MemberData(nameof(Services))]
    public void One_placed_in_the_scene_before_first_use_is_the_instance_only_where_the_service_takes_it(Service service)
    {
        var placed = service.Place(new SceneObject("placed"));

        // Compared with the flag, not just asserted true, so a row with takesPlaced false fails if
        // the placed component is taken after all.
        Assert.Equal(service.TakesPlaced, ReferenceEquals(placed, service.Instance()));
    }

    [Theory]
    [MemberData(nameof(Services))]
    public void Destroying_a_component_that_is_not_the_instance_leaves_the_instance(Service service)
    {
        var first = service.Instance();
        var second = service.Place(new SceneObject("second"));
        // Read again because placing a second component may or may not change the instance.
        // Whichever of the two is not current gets destroyed, so the test fits both kinds of
        // service.
        var current = service.Instance();
        var other = ReferenceEquals(current, first) ? second : first;

        Objects.DestroyImmediate(other.SceneObject);

        Assert.Same(current, service.Instance());
        // Destroying the real instance must lead to a new one. NotSame rules out the old reference
        // and IsAlive rules out a dead component.
        Objects.DestroyImmediate(current.SceneObject);
        var next = service.Instance();
        Assert.NotSame(current, next);
        Assert.True(next.IsAlive());
    }
}
