using System.Collections;
using System.Diagnostics;
using System.Globalization;

/// <summary>
/// Moves between engine scenes: a stack of the scenes jumped to, per-scene hooks that can hold or cancel a
/// jump at three points, progress from 0 to 1, and scenes kept loaded across a jump with their connection
/// groups switched off and on. Jumps run as routines on the kept object "SceneJumpManager".
/// </summary>
public sealed class SceneJumpManager : Behaviour
{
    private static readonly SceneSingleton<SceneJumpManager> Singleton = new("SceneJumpManager", SceneSingletonOptions.KeepAcrossSceneLoads);
    private static readonly Dictionary<string, SceneConfig> _SceneConfigs = new(StringComparer.Ordinal);
    private static readonly List<string> _SceneStack = new();

    /// <summary>True from the loading phase of a jump until its destination is active.</summary>
    public static bool IsSceneLoading;

    static SceneJumpManager() => Engine.AddResetHandler(() =>
    {
        _SceneConfigs.Clear();
        _SceneStack.Clear();
        IsSceneLoading = false;
    });

    public static SceneJumpManager INSTANCE => Singleton.Instance;

    /// <summary>The top of the stack; null when it is empty.</summary>
    public static string? current => _SceneStack.Count == 0 ? null : _SceneStack[^1];

    public static void JumpTo(string toScene) => JumpTo(null, toScene);

    public static void JumpTo(string[]? keepingScene, string toScene, bool keepExist = false, Action<bool>? onJumpDone = null) =>
        INSTANCE.StartRoutine(INSTANCE.Jump(keepingScene, toScene, keepExist, onJumpDone));

    public static void Back() => Back(null);

    public static void Back(string[]? keepingScene) => INSTANCE.StartRoutine(INSTANCE.BackRoutine(keepingScene));

    public static void RegisterConfig(string sceneName, SceneConfig config) => _SceneConfigs[sceneName] = config;

    public static bool UnRegisterConfig(string sceneName) => _SceneConfigs.Remove(sceneName);

    public static SceneConfig? GetConfig(string sceneName) => _SceneConfigs.GetValueOrDefault(sceneName);

    /// <summary>The entry <paramref name="index"/> places below the top (0 is the top); null below the bottom.</summary>
    public static string? GetPreScene(int index)
    {
        var at = _SceneStack.Count - 1 - index;
        return at >= 0 && at < _SceneStack.Count ? _SceneStack[at] : null;
    }

    /// <summary>Removes and returns the top; the stack must not be empty.</summary>
    public static string PopScene()
    {
        if (_SceneStack.Count == 0)
            throw new InvalidOperationException("The scene stack is empty.");
        var top = _SceneStack[^1];
        _SceneStack.RemoveAt(_SceneStack.Count - 1);
        return top;
    }

    public static void ResetStack()
    {
        _SceneStack.Clear();
        _SceneStack.Add(SceneManager.GetActiveScene().Name);
    }

    public static void Reset()
    {
        _SceneConfigs.Clear();
        _SceneStack.Clear();
    }

    public static bool IsSceneExist(string sceneName) => SceneManager.GetSceneByName(sceneName) is not null;

    protected override void Awake()
    {
        Singleton.Adopt(this);
        _SceneStack.Add(SceneManager.GetActiveScene().Name);
    }

    protected override void OnDestroy()
    {
        _SceneConfigs.Clear();
        Singleton.Release(this);
    }

    private IEnumerator Jump(string[]? keepingScene, string toScene, bool keepExist, Action<bool>? onJumpDone)
    {
        QVDebug.Log("<color=#FFFF00>[SceneJumpManager] Jump to " + toScene + "</color>");
        var from = SceneManager.GetActiveScene().Name;
        var keepFrom = keepExist || Names(keepingScene, from);
        var op = new SceneJumpOp(from, toScene);
        var started = Stopwatch.GetTimestamp();
        var jump = new HookRunner(GetConfig(from), GetConfig(toScene), op);

        yield return BeforeLoad(jump, keepFrom, isBack: false);
        if (jump.Stopped)
        {
            onJumpDone?.Invoke(false);
            yield break;
        }

        IsSceneLoading = true;
        var destinationKept = IsSceneExist(toScene);
        var anyKept = false;
        var unload = new List<Scene>();
        for (var i = 0; i < SceneManager.sceneCount; i++)
        {
            var scene = SceneManager.GetSceneAt(i);
            if (keepExist || Names(keepingScene, scene.Name))
            {
                anyKept = true;
                continue;
            }
            unload.Add(scene);
            if (scene.Name == toScene)
                destinationKept = false;
        }
        if (!anyKept)
            destinationKept = false;
        else
            UnloadAll(unload);
        if (!destinationKept)
        {
            var load = jump.StartLoad(toScene, anyKept ? LoadSceneMode.Additive : LoadSceneMode.Single);
            if (load is not null)
                yield return WaitForLoad(load, jump);
            if (load is null || jump.Failed)
            {
                Fail(onJumpDone);
                yield break;
            }
        }

        if (!Activate(toScene))
        {
            Fail(onJumpDone);
            yield break;
        }
        _SceneStack.Add(toScene);
        IsSceneLoading = false;

        QVDebug.Log("[SceneJumpManager]Leaved " + from);
        if (!jump.Call(Hook.Leave, keepFrom))
        {
            onJumpDone?.Invoke(false);
            yield break;
        }
        QVDebug.Log("[SceneJumpManager]Jumped " + toScene);
        if (!jump.Call(Hook.Jumped))
        {
            onJumpDone?.Invoke(false);
            yield break;
        }

        if (keepingScene is not null)
        {
            for (var i = 0; i < SceneManager.sceneCount; i++)
            {
                var name = SceneManager.GetSceneAt(i).Name;
                if (name != toScene && Names(keepingScene, name))
                    SceneConnection.INSTANCE.SetSceneConnectionsActive(name, false);
            }
        }
        if (destinationKept)
            SceneConnection.INSTANCE.SetSceneConnectionsActive(toScene, true);

        op.progress = 1f;
        var reported = jump.Call(Hook.ProgressUpdate);
        onJumpDone?.Invoke(reported);
        if (reported)
            LogTimeCost(started);
    }

    private IEnumerator BackRoutine(string[]? keepingScene)
    {
        if (_SceneStack.Count < 2)
        {
            QVDebug.LogError("[SceneJumpManager]Back needs a scene to go back to, the stack holds " + _SceneStack.Count);
            yield break;
        }
        var from = PopScene();
        var toScene = current!;
        var op = new SceneJumpOp(from, toScene);
        var started = Stopwatch.GetTimestamp();
        var back = new HookRunner(GetConfig(from), GetConfig(toScene), op);

        yield return BeforeLoad(back, false, isBack: true);
        if (back.Stopped)
        {
            // Nothing changed yet: the scene left stays on the stack.
            _SceneStack.Add(from);
            yield break;
        }

        var destinationKept = false;
        if (keepingScene is not null)
        {
            var unload = new List<Scene>();
            for (var i = 0; i < SceneManager.sceneCount; i++)
            {
                var scene = SceneManager.GetSceneAt(i);
                if (!Names(keepingScene, scene.Name))
                    unload.Add(scene);
                else if (scene.Name == toScene)
                    destinationKept = true;
            }
            UnloadAll(unload);
        }
        if (!destinationKept)
        {
            var load = back.StartLoad(toScene, keepingScene is null ? LoadSceneMode.Single : LoadSceneMode.Additive);
            if (load is null)
                yield break;
            yield return WaitForLoad(load, back);
            if (back.Failed)
                yield break;
        }

        if (!Activate(toScene))
            yield break;
        if (destinationKept)
            SceneConnection.INSTANCE.SetSceneConnectionsActive(toScene, true);
        if (!back.Call(Hook.Leave, false) || !back.Call(Hook.Jumped))
            yield break;
        op.progress = 1f;
        if (back.Call(Hook.ProgressUpdate))
            LogTimeCost(started);
    }

    /// <summary>
    /// The three hold points before loading: leave, pre-jump at 0.1 and free-resources at 0.2. A back reports
    /// 0.1 once, logs nothing and calls free-resources only when the scene left has hooks.
    /// </summary>
    private static IEnumerator BeforeLoad(HookRunner hooks, bool keepFrom, bool isBack)
    {
        var op = hooks.Op;
        if (!isBack)
            QVDebug.Log("[SceneJumpManager]PreLeave " + op.from);
        if (!hooks.Call(Hook.PreLeave, keepFrom))
            yield break;
        if (op.keepWaiting)
            yield return op;
        if (op.IsCanceled)
            yield break;

        op.progress = 0.1f;
        if (!hooks.Call(Hook.ProgressUpdate))
            yield break;
        if (!isBack)
            QVDebug.Log("[SceneJumpManager]PreJump " + op.to);
        if (!hooks.Call(Hook.PreJump) || (!isBack && !hooks.Call(Hook.ProgressUpdate)))
            yield break;
        if (op.keepWaiting)
            yield return op;
        if (op.IsCanceled)
            yield break;

        op.progress = 0.2f;
        if (!hooks.Call(Hook.ProgressUpdate) || (isBack && !hooks.HasFromHooks))
            yield break;
        if (!hooks.Call(Hook.PreFreeRes, keepFrom))
            yield break;
        if (op.keepWaiting)
            yield return op;
    }

    private static void UnloadAll(List<Scene> scenes)
    {
        foreach (var scene in scenes)
            SceneManager.UnloadSceneAsync(scene);
    }

    /// <summary>Makes the loaded destination the active scene; false (logged) when its load left it missing.</summary>
    private static bool Activate(string toScene)
    {
        var destination = SceneManager.GetSceneByName(toScene);
        if (destination is null)
        {
            QVDebug.LogError("[SceneJumpManager]Scene " + toScene + " is not loaded");
            return false;
        }
        SceneManager.SetActiveScene(destination);
        return true;
    }

    /// <summary>Reports the load's progress (0.2 to 0.9 of the jump) each frame until it holds at 0.9, then lets it activate and waits.</summary>
    private static IEnumerator WaitForLoad(AsyncOperation load, HookRunner hooks)
    {
        while (load.progress < 0.9f)
        {
            hooks.Op.progress = 0.2f + 0.7f * load.progress;
            if (!hooks.Call(Hook.ProgressUpdate))
                break;
            yield return null;
        }
        // Even when a hook failed, the load is let through: a load held at 0.9 would hold every later one.
        load.allowSceneActivation = true;
        yield return load;
    }

    private static void Fail(Action<bool>? onJumpDone)
    {
        IsSceneLoading = false;
        onJumpDone?.Invoke(false);
    }

    private static bool Names(string[]? scenes, string name) => scenes is not null && Array.IndexOf(scenes, name) >= 0;

    private static void LogTimeCost(long started) =>
        QVDebug.Log(string.Format(CultureInfo.InvariantCulture, "[SceneJumpManager]Time Cost :{0}", Stopwatch.GetElapsedTime(started).TotalSeconds));

    private enum Hook
    {
        PreLeave,
        PreJump,
        PreFreeRes,
        ProgressUpdate,
        Leave,
        Jumped,
    }

    /// <summary>Calls one jump's hooks; a hook that throws is logged and ends the jump, and the loading flag is lowered.</summary>
    private sealed class HookRunner(SceneConfig? from, SceneConfig? to, SceneJumpOp op)
    {
        public SceneJumpOp Op => op;

        public bool HasFromHooks => from is not null;

        /// <summary>Whether the jump was cancelled or a hook raised an error.</summary>
        public bool Stopped => Failed || op.IsCanceled;

        /// <summary>Whether a hook raised an error.</summary>
        public bool Failed { get; private set; }

        public bool Call(Hook hook, bool keepScene = false)
        {
            try
            {
                switch (hook)
                {
                    case Hook.PreLeave: from?.InvokePreLeave(op, keepScene); break;
                    case Hook.PreJump: to?.InvokePreJump(op); break;
                    case Hook.PreFreeRes: from?.InvokePreFreeRes(op, keepScene); break;
                    case Hook.ProgressUpdate: to?.InvokeProgressUpdate(op); break;
                    case Hook.Leave: from?.InvokeLeave(op, keepScene); break;
                    case Hook.Jumped: to?.InvokeJumped(op); break;
                }
                return true;
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
                IsSceneLoading = false;
                Failed = true;
                return false;
            }
        }

        /// <summary>Starts the load with activation held back; a scene the build does not list is logged and gives null.</summary>
        public AsyncOperation? StartLoad(string scene, LoadSceneMode mode)
        {
            try
            {
                var load = SceneManager.LoadSceneAsync(scene, mode);
                load.allowSceneActivation = false;
                return load;
            }
            catch (ArgumentException e)
            {
                EngineLog.LogException(e);
                return null;
            }
        }
    }
}
