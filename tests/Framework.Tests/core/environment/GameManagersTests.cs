/*
 * Checks the registry that holds one manager for each run-time type. The stubs append their name
 * and event to the shared _calls list, so every assertion compares a complete, ordered history of
 * wake and release calls. Destroying the registry's object releases the managers still held.
 */
using Assets.Main.UTools;
using Framework.Tests.support;

namespace Framework.Tests.core.environment;

[Collection(EngineCollection.Name)]
public sealed class GameManagersTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    private class AudioManagerStub(string name, List<string> calls) : IGameManager
    {
        public void OnAwake() => calls.Add(name + ".awake");

        public void OnRelease() => calls.Add(name + ".release");
    }

    /// <summary>
    /// Adds no behaviour; it exists to have a run-time type of its own while still being an
    /// AudioManagerStub.
    /// </summary>
    private sealed class NetManagerStub(string name, List<string> calls) : AudioManagerStub(name, calls);

    [Fact]
    public void A_second_manager_of_a_type_releases_the_first_before_it_wakes()
    {
        var managers = GameManagers.INSTANCE;

        managers.RegisterManager(new AudioManagerStub("a1", _calls));
        // The type argument is the interface here, yet a1 is still replaced, so the declared type
        // plays no part in the key. The release comes before the new manager wakes, so two of a
        // type are not awake together.
        managers.RegisterManager<IGameManager>(new AudioManagerStub("a2", _calls));

        Assert.Equal(["a1.awake", "a1.release", "a2.awake"], _calls);
    }

    [Fact]
    public void Managers_of_different_types_stay_side_by_side_until_the_registry_is_destroyed()
    {
        var managers = GameManagers.INSTANCE;
        // Keyed by run-time type: a derived type is a different key even when registered through its base.
        managers.RegisterManager<AudioManagerStub>(new AudioManagerStub("audio", _calls));
        managers.RegisterManager<AudioManagerStub>(new NetManagerStub("net", _calls));
        Assert.Equal(["audio.awake", "net.awake"], _calls);

        Objects.DestroyImmediate(managers.SceneObject);

        // Both are released in the order they were registered.
        Assert.Equal(["audio.awake", "net.awake", "audio.release", "net.release"], _calls);
    }

    [Fact]
    public void Instance_lives_on_a_kept_object_and_is_made_anew_once_destroyed()
    {
        var first = GameManagers.INSTANCE;
        Assert.Same(first, GameManagers.INSTANCE);
        Assert.Equal(("GameManagers", "KeepAcrossSceneLoads"), (first.SceneObject.Name, first.SceneObject.Scene.Name));

        Objects.DestroyImmediate(first.SceneObject);

        Assert.NotSame(first, GameManagers.INSTANCE);
    }
}
