/*
 * Covers the environment object: how its single instance is found or made, its store of named
 * variables, and its focus and quit hooks. INSTANCE takes an existing component or creates one,
 * and either way the object ends up in the scene that outlives scene loads. Host events are posted
 * first and reach the hooks only when the host is stepped, so each hook test posts, steps and then
 * asserts.
 */
using Framework.Tests.support;

namespace Framework.Tests.core.environment;

[Collection(EngineCollection.Name)]
public sealed class GameEnvTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Instance_is_made_once_on_a_kept_object_named_GameEnv()
    {
        var env = GameEnv.INSTANCE;

        Assert.Same(env, GameEnv.INSTANCE);
        Assert.Equal("GameEnv", env.SceneObject.Name);
        Assert.Equal("KeepAcrossSceneLoads", env.SceneObject.Scene.Name);
        Assert.False(env.IsGameRunning);
    }

    [Fact]
    public void Instance_takes_an_environment_of_the_loaded_scenes_and_keeps_it()
    {
        // Placed before the first use of INSTANCE, so there is something to adopt; the getter also
        // moves it to the kept scene.
        var placed = new SceneObject("placed").AddComponent<GameEnv>();

        Assert.Same(placed, GameEnv.INSTANCE);
        Assert.Equal("KeepAcrossSceneLoads", placed.SceneObject.Scene.Name);
    }

    [Fact]
    public void Instance_is_made_again_after_the_old_one_was_destroyed()
    {
        var first = GameEnv.INSTANCE;
        // Destroying the object at once leaves a dead reference behind; the getter must notice
        // that and not hand the old component back.
        Objects.DestroyImmediate(first.SceneObject);

        var second = GameEnv.INSTANCE;

        Assert.NotSame(first, second);
        Assert.True(second.IsAlive());
    }

    [Fact]
    public void Variables_read_back_as_stored_and_a_later_store_of_another_type_replaces()
    {
        var env = GameEnv.INSTANCE;
        env.SetVariable("count", 3);
        env.SetVariable("name", "hero");
        env.SetVariable<string>("nothing", null);

        Assert.Equal(3, env.GetVariable<int>("count"));
        Assert.Equal("hero", env.GetVariable<string>("name"));
        // A stored null counts as a value, so the fallback is not used; it serves only names that
        // were never stored, as the next two checks show.
        Assert.Null(env.GetVariable("nothing", "fallback"));
        Assert.Equal("fallback", env.GetVariable("never", "fallback"));
        Assert.Equal(7, env.GetVariable("never", 7));

        // Overwriting an int with a string is allowed, because a name is not tied to the type it
        // was first stored with.
        env.SetVariable("count", "three");
        Assert.Equal("three", env.GetVariable<string>("count"));
    }

    [Fact]
    public void A_variable_read_as_another_type_raises_invalid_cast()
    {
        var env = GameEnv.INSTANCE;
        env.SetVariable("count", 3);
        env.SetVariable("name", "hero");

        Assert.Throws<InvalidCastException>(() => env.GetVariable<string>("count"));
        // An int is not widened to long on reading: the requested type must match the stored one.
        Assert.Throws<InvalidCastException>(() => env.GetVariable<long>("count"));
        Assert.Throws<InvalidCastException>(() => env.GetVariable<int>("name"));
    }

    [Fact]
    public void Focus_changes_reach_the_hook_with_the_flag()
    {
        var env = GameEnv.INSTANCE;
        var seen = new List<bool>();
        env.OnApplicationFocusAction = seen.Add;

        Engine.PostHostEvent(HostEventKind.Focus, false);
        // Stepping after each event gives the hook one call per change, in order.
        _host.Step();
        Engine.PostHostEvent(HostEventKind.Focus, true);
        _host.Step();

        Assert.Equal([false, true], seen);
    }

    [Fact]
    public void A_failing_focus_hook_is_logged()
    {
        var env = GameEnv.INSTANCE;
        using var log = new LogCapture();
        env.OnApplicationFocusAction = _ => throw new InvalidOperationException("hook failed");

        Engine.PostHostEvent(HostEventKind.Focus, false);
        _host.Step();

        // The exception must end up in the error log and not escape from Step, which would have
        // failed the test on the line before.
        Assert.Contains(log.Errors, m => m.Contains("hook failed"));
    }

    [Fact]
    public void Quit_calls_the_hook_then_clears_the_running_flag()
    {
        var env = GameEnv.INSTANCE;
        env.IsGameRunning = true;
        // Nullable, so a hook that never ran (null) can be told from one that saw the flag already
        // cleared (false).
        bool? runningInHook = null;
        env.OnApplicationQuitAction = () => runningInHook = env.IsGameRunning;

        Application.Quit();
        // Quit takes effect during this step: the hook runs while the flag is still true, and only
        // then is it cleared.
        _host.Step();

        Assert.True(_host.HasQuit);
        Assert.True(runningInHook);
        Assert.False(env.IsGameRunning);
    }
}
