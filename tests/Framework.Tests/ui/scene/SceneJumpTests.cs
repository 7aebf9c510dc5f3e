/*
 * Exercises scene jumps, going back, the scene stack and the config registry of SceneJumpManager
 * against scene files written to a temporary folder. The constructor points ContentPaths.Root at
 * that folder, writes the scene list and three scenes and loads Lobby, so a test starts with Lobby
 * loaded. Config registers hooks that write to Events and _progress, a jump reports its outcome
 * through Done, and RunUntilDone pumps the host until enough outcomes have arrived. Loaded and
 * Stack then turn the managers' state into values to compare. Back is given no callback, so tests
 * of it pump on progress, on the active scene or for a few frames.
 */
using Framework.Tests.support;

namespace Framework.Tests.ui.scene;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because ContentPaths.Root, SceneManager and SceneJumpManager hold state shared by the whole
/// process.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SceneJumpTests : UISceneTestBase
{
    private readonly TempFolder _content = new();
    /// <summary>
    /// Hooks from both the leaving and the entered scene's config append to this one list, so its
    /// order is the order of reports, not of scenes.
    /// </summary>
    private readonly List<float> _progress = new();
    /// <summary>
    /// Gets one entry for each finished jump and is not cleared between the jumps of a test, so
    /// counts and comparisons cover all jumps so far.
    /// </summary>
    private readonly List<bool> _done = new();

    /// <summary>
    /// The files must exist before LoadScene reads them. The tests also rely on the stack already
    /// holding Lobby at this point, although no jump has pushed it.
    /// </summary>
    public SceneJumpTests()
    {
        ContentPaths.Root = _content.Path;
        Write("scenes/scenes.json", """{ "scenes": [ "Lobby", "Battle", "Other" ] }""");
        Write("scenes/Lobby.scene.json", SceneDocument("Lobby"));
        Write("scenes/Battle.scene.json", SceneDocument("Battle"));
        Write("scenes/Other.scene.json", """{ "roots": [ { "name": "other" } ] }""");
        SceneManager.LoadScene("Lobby");
        Assert.NotNull(SceneJumpManager.INSTANCE);
    }

    // A UI scene with its home page on level 0 and a world object in the scene's connection group.
    private static string SceneDocument(string name) => $$"""
        { "roots": [
            { "name": "{{name}}UI", "components": [ { "type": "UIScene", "_defaultUIPage": "{{name}}Home" }, { "type": "UIEvent" } ],
              "children": [ {{Page(name + "Home")}} ] },
            { "name": "{{name}}World", "components": [ { "type": "UIEvent" }, { "type": "SceneConnectionObject", "sceneName": "{{name}}",
                "uiScene": { "ref": "{{name}}UI", "component": "UIScene" }, "_uiEvent": { "ref": "{{name}}World", "component": "UIEvent" } } ] }
        ] }
        """;

    /// <summary>
    /// Takes a path relative to the temporary folder. The parent folder is created first because
    /// File.WriteAllText fails when it is missing, as it would be for "scenes/".
    /// </summary>
    private void Write(string path, string text)
    {
        var full = _content.File(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// The registry keeps the returned instance itself, so a test can still replace or extend a
    /// hook after registration and the next jump uses it. The scene name in each entry shows whose
    /// config was called: the scene being left or the destination.
    /// </summary>
    private SceneConfig Config(string scene)
    {
        var config = new SceneConfig
        {
            onPreSceneLeave = (_, keep) => Events.Add($"{scene} preLeave keep={keep}"),
            onPreSceneJump = _ => Events.Add($"{scene} preJump"),
            onPreFreeRes = (_, keep) => Events.Add($"{scene} preFreeRes keep={keep}"),
            onProgressUpdate = op => _progress.Add(op.progress),
            onSceneLeave = (_, keep) => Events.Add($"{scene} leave keep={keep}"),
            onSceneJumped = _ => Events.Add($"{scene} jumped loading={SceneJumpManager.IsSceneLoading}"),
        };
        SceneJumpManager.RegisterConfig(scene, config);
        return config;
    }

    private void Done(bool ok) => _done.Add(ok);

    /// <summary>
    /// The count is the total since the test began, not the number of new results, so a second jump
    /// waits with 2 and a third with 3.
    /// </summary>
    private void RunUntilDone(int count = 1) => Assert.True(Host.PumpUntil(() => _done.Count >= count));

    /// <summary>
    /// Names come in the scene manager's index order, which the tests compare as well as the set of
    /// scenes.
    /// </summary>
    private static string[] Loaded()
    {
        var names = new string[SceneManager.sceneCount];
        for (var i = 0; i < names.Length; i++)
            names[i] = SceneManager.GetSceneAt(i).Name;
        return names;
    }

    /// <summary>The scene stack bottom first, joined with ",".</summary>
    private static string Stack()
    {
        // GetPreScene(0) is the top of the stack and null marks the end, so inserting at the front
        // reverses the walk. With "Battle" at 0 and "Lobby" at 1 the result is "Lobby,Battle"; an
        // empty stack gives an empty string.
        var names = new List<string>();
        for (var i = 0; SceneJumpManager.GetPreScene(i) is { } name; i++)
            names.Insert(0, name);
        return string.Join(",", names);
    }

    /// <summary>
    /// Works only while the scene is loaded and has exactly one root with that name; otherwise the
    /// lookup throws and fails the test.
    /// </summary>
    private static SceneObject World(string scene) => SceneManager.GetSceneByName(scene)!.GetRootObjects().Single(o => o.Name == scene + "World");

    [Fact]
    public void Jump_calls_the_hooks_in_order_with_progress_and_pushes_the_destination()
    {
        Config("Lobby");
        Config("Battle");
        var loadingSeen = false;
        // Added beside the recording hook rather than replacing it. It samples the loading flag
        // during progress reports, since the flag is already down again when the jumped hook runs.
        SceneJumpManager.GetConfig("Battle")!.onProgressUpdate += op => loadingSeen |= SceneJumpManager.IsSceneLoading;

        SceneJumpManager.JumpTo(null, "Battle", false, Done);
        RunUntilDone();

        Assert.Equal([true], _done);
        Assert.Equal(["Lobby preLeave keep=False", "Battle preJump", "Lobby preFreeRes keep=False", "Lobby leave keep=False", "Battle jumped loading=False"], Events);
        // A forward jump reports 0.1 twice before 0.2, while the Back test below expects 0.1 just
        // once.
        Assert.Equal([0.1f, 0.1f, 0.2f], _progress.Take(3));
        Assert.Equal(1f, _progress[^1]);
        // Skipping the first three reports and the last leaves those made during loading, which
        // must stay between 0.2 and 0.83 before the final report of exactly 1.
        Assert.All(_progress.Skip(3).SkipLast(1), p => Assert.InRange(p, 0.2f, 0.83f));
        Assert.True(loadingSeen);
        Assert.False(SceneJumpManager.IsSceneLoading);
        Assert.Equal(["Battle"], Loaded());
        Assert.Equal("Battle", SceneManager.GetActiveScene().Name);
        // Lobby has been unloaded but keeps its stack entry, which is what lets Back return to it
        // later.
        Assert.Equal("Lobby,Battle", Stack());
        Assert.Equal(SceneJumpManager.current, SceneJumpManager.GetPreScene(0));
        Assert.Contains("[Default][<color=#FFFF00>[SceneJumpManager] Jump to Battle</color>]", Log.Messages);
        Assert.Contains(Log.Messages, m => m.StartsWith("[Default][[SceneJumpManager]Time Cost :", StringComparison.Ordinal));
    }

    [Fact]
    public void Held_jump_stays_at_progress_zero_until_released()
    {
        SceneJumpOp? held = null;
        // The hook keeps the operation so that the test can release it with Pulse. This config has
        // no progress hook, so _progress is fed by Battle's config alone.
        SceneJumpManager.RegisterConfig("Lobby", new SceneConfig { onPreSceneLeave = (op, _) => (held = op).Wait() });
        Config("Battle");

        SceneJumpManager.JumpTo(null, "Battle", false, Done);
        // Two frames must be enough to reach the hook, because held is dereferenced right after.
        Host.RunFrames(2);
        Assert.Empty(_progress);
        Assert.Equal(0f, held!.progress);
        held.Pulse();
        RunUntilDone();

        Assert.Equal([true], _done);
        Assert.Equal(0.1f, _progress[0]);
    }

    [Theory]
    [InlineData("preLeave")]
    [InlineData("preJump")]
    [InlineData("preFreeRes")]
    public void Cancelled_jump_reports_false_and_changes_no_scene_or_stack(string point)
    {
        var lobby = Config("Lobby");
        var battle = Config("Battle");
        // Each case replaces one recording hook with one that cancels, at successive points that
        // all come before the old scene is left.
        switch (point)
        {
            case "preLeave": lobby.onPreSceneLeave = (op, _) => op.Cancel(); break;
            // Cancelling has to end a wait as well: no Pulse follows, so a jump that stayed held
            // would never reach Done.
            case "preJump": battle.onPreSceneJump = op => { op.Wait(); op.Cancel(); }; break;
            default: lobby.onPreFreeRes = (op, _) => op.Cancel(); break;
        }

        SceneJumpManager.JumpTo(null, "Battle", false, Done);
        RunUntilDone();
        // The extra frames give a load or stack change that arrives after the callback time to
        // show up in the checks below.
        Host.RunFrames(3);

        Assert.Equal([false], _done);
        Assert.Equal(["Lobby"], Loaded());
        Assert.Equal("Lobby", Stack());
        Assert.DoesNotContain(Events, e => e.Contains("jumped"));
    }

    [Fact]
    public void Hook_that_raises_ends_the_jump_with_false_and_lowers_the_loading_flag()
    {
        Config("Lobby");
        SceneJumpManager.RegisterConfig("Battle", new SceneConfig
        {
            onProgressUpdate = op =>
            {
                // Throws only while the loading flag is up, so the failure strikes with the load
                // under way and the test can check that the flag comes down again.
                if (SceneJumpManager.IsSceneLoading)
                    throw new InvalidOperationException("hook failed");
            },
        });

        SceneJumpManager.JumpTo(null, "Battle", false, Done);
        RunUntilDone();

        Assert.Equal([false], _done);
        Assert.False(SceneJumpManager.IsSceneLoading);
        Assert.Contains(Log.Errors, e => e.Contains("hook failed"));
        Assert.Equal("Lobby", Stack());

        // The failed jump's load was let through, so it holds back no later load.
        SceneJumpManager.RegisterConfig("Battle", new SceneConfig());
        SceneJumpManager.JumpTo(null, "Battle", false, Done);
        RunUntilDone(2);
        // The list still holds the first jump's false, so the second jump's success appears as the
        // second entry.
        Assert.Equal([false, true], _done);
    }

    [Fact]
    public void Back_with_one_entry_leaves_the_stack_and_with_two_returns_to_the_scene_below()
    {
        Config("Lobby");
        // Lobby is the only entry, so there is nothing below to return to and the stack must stay
        // as it is.
        SceneJumpManager.Back();
        Host.RunFrames(2);
        Assert.Equal("Lobby", Stack());

        SceneJumpManager.JumpTo(null, "Battle", false, Done);
        RunUntilDone();
        // Battle's hooks are registered only after the first jump. Lobby's were active during it,
        // so both lists are cleared to leave just what Back produces.
        Config("Battle");
        _progress.Clear();
        Events.Clear();

        SceneJumpManager.Back();
        // The count is tested first because indexing the last element of an empty list would
        // throw.
        Assert.True(Host.PumpUntil(() => _progress.Count > 0 && _progress[^1] == 1f));

        Assert.Equal([0.1f, 0.2f], _progress.Take(2));
        Assert.Equal(["Battle preLeave keep=False", "Lobby preJump", "Battle preFreeRes keep=False", "Battle leave keep=False", "Lobby jumped loading=False"], Events);
        Assert.Equal(["Lobby"], Loaded());
        Assert.Equal("Lobby", Stack());
    }

    [Fact]
    public void Cancelled_back_puts_the_scene_back_on_the_stack()
    {
        SceneJumpManager.JumpTo(null, "Battle", false, Done);
        RunUntilDone();
        string? currentInHook = null;
        // Reading current inside the hook shows that Battle is taken off the stack before the hook
        // runs; cancelling then has to put it back.
        SceneJumpManager.RegisterConfig("Battle", new SceneConfig { onPreSceneLeave = (op, _) => { currentInHook = SceneJumpManager.current; op.Cancel(); } });

        SceneJumpManager.Back();
        Host.RunFrames(3);

        Assert.Equal("Lobby", currentInHook);
        Assert.Equal("Lobby,Battle", Stack());
        Assert.Equal(["Battle"], Loaded());
    }

    [Fact]
    public void Kept_scenes_stay_loaded_and_their_groups_switch_off_and_on()
    {
        Config("Lobby");
        var switched = new List<string>();
        SceneConnection.INSTANCE.onSceneConnectActive = (scene, ui, active) => switched.Add($"{scene} {ui?.SceneObject.Name} {active}");
        // Watches both event hubs of the Lobby group, the one on the world object and the one of
        // the UI scene. The listeners need forceAdd because adding to a missing event entry is
        // otherwise ignored.
        foreach (var hub in new[] { World("Lobby").GetComponent<UIEvent>()!, UISceneManager.GetScene("LobbyUI").uiEvent! })
        {
            var name = hub.SceneObject.Name;
            hub.AddEventListener(UIEventType.OnActive, () => Events.Add(name + " hub active"), forceAdd: true);
            hub.AddEventListener(UIEventType.OnInActive, () => Events.Add(name + " hub inactive"), forceAdd: true);
        }

        SceneJumpManager.JumpTo(["Lobby"], "Battle", false, Done);
        RunUntilDone();
        Assert.Equal(["Lobby", "Battle"], Loaded());
        Assert.Contains("Lobby preLeave keep=True", Events);
        Assert.False(World("Lobby").ActiveSelf);
        // Battle is freshly loaded and reports no switch here; only the kept scene's group is
        // turned off.
        Assert.Equal(["Lobby LobbyUI False"], switched);
        Assert.Equal(["LobbyUI hub inactive", "LobbyWorld hub inactive"], Events.Where(e => e.Contains("hub")));
        Events.Clear();

        var home = UISceneManager.GetScene("LobbyUI").GetCurPage(0)!;
        Record(home, ShowHide);
        // Lobby is already loaded and kept, so this jump loads nothing and switches its group back
        // on, yet it still pushes a third stack entry.
        SceneJumpManager.JumpTo(["Lobby", "Battle"], "Lobby", false, Done);
        RunUntilDone(2);

        Assert.Equal(["Lobby", "Battle"], Loaded());
        Assert.Equal("Lobby,Battle,Lobby", Stack());
        Assert.True(World("Lobby").ActiveSelf);
        Assert.False(World("Battle").ActiveSelf);
        // The list runs on from the first jump, so its first entry is the old one and the last two
        // belong to this jump.
        Assert.Equal(["Lobby LobbyUI False", "Battle BattleUI False", "Lobby LobbyUI True"], switched);
        Assert.Equal(["LobbyHome:OnShowBegin", "LobbyHome:OnShowEnd"], Events.Where(e => e.StartsWith("LobbyHome", StringComparison.Ordinal)));
        Assert.Equal(["LobbyUI hub active", "LobbyWorld hub active"], Events.Where(e => e.Contains("hub")));
        Assert.Same(home, UISceneManager.GetScene("LobbyUI").GetCurPage(0));

        // Lobby is both the current scene and the destination but is not in the keep list, so it
        // is loaded afresh: it now comes after Battle, and its old home page is gone.
        SceneJumpManager.JumpTo(["Battle"], "Lobby", false, Done);
        RunUntilDone(3);
        Assert.Equal(["Battle", "Lobby"], Loaded());
        Assert.False(home.IsAlive());
    }

    [Fact]
    public void Keep_exist_keeps_every_loaded_scene()
    {
        Config("Lobby");
        SceneManager.LoadScene("Other", LoadSceneMode.Additive);

        // The third argument keeps all loaded scenes without a list. Unlike a scene named in the
        // keep list, Lobby then stays active instead of having its group switched off.
        SceneJumpManager.JumpTo(null, "Battle", true, Done);
        RunUntilDone();

        Assert.Equal(["Lobby", "Other", "Battle"], Loaded());
        Assert.Contains("Lobby preFreeRes keep=True", Events);
        Assert.True(World("Lobby").ActiveSelf);
    }

    [Fact]
    public void Back_to_a_kept_loaded_scene_switches_its_group_on_instead_of_loading_it_again()
    {
        SceneJumpManager.JumpTo(["Lobby"], "Battle", false, Done);
        RunUntilDone();
        var lobbyWorld = World("Lobby");

        // Keeping the scene that Back returns to means the same world object is reused, which the
        // reference check below proves.
        SceneJumpManager.Back(["Lobby"]);
        Assert.True(Host.PumpUntil(() => SceneManager.GetActiveScene().Name == "Lobby" && SceneManager.sceneCount == 1));

        Assert.Same(lobbyWorld, World("Lobby"));
        Assert.True(lobbyWorld.ActiveSelf);
        Assert.Equal("Lobby", Stack());
    }

    [Fact]
    public void Registry_and_stack_operations()
    {
        var config = new SceneConfig();
        SceneJumpManager.RegisterConfig("X", config);
        Assert.Same(config, SceneJumpManager.GetConfig("X"));
        Assert.True(SceneJumpManager.UnRegisterConfig("X"));
        Assert.False(SceneJumpManager.UnRegisterConfig("X"));
        Assert.Null(SceneJumpManager.GetPreScene(1));
        Assert.True(SceneJumpManager.IsSceneExist("Lobby"));
        Assert.False(SceneJumpManager.IsSceneExist("Battle"));

        // Popping the only entry leaves current null although Lobby is still loaded. ResetStack
        // then puts Lobby back, while Reset leaves the stack empty.
        Assert.Equal("Lobby", SceneJumpManager.PopScene());
        Assert.Null(SceneJumpManager.current);
        SceneJumpManager.ResetStack();
        Assert.Equal("Lobby", SceneJumpManager.current);
        SceneJumpManager.Reset();
        Assert.Null(SceneJumpManager.current);
    }

    /// <summary>
    /// The base teardown runs while the content folder still exists; the folder is removed last.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _content.Dispose();
    }
}
