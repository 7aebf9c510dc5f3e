namespace GameEngine;

/// <summary>
/// The engine's entry points for hosts and tests: run a frame, and reset every piece of engine state.
/// Types that keep static state register a reset handler once, from their static constructor.
/// </summary>
public static class Engine
{
    private static readonly List<(ResetStage Stage, Action Handler)> ResetHandlers = new();
    private static readonly object HandlersLock = new();
    private static volatile EngineSession _session = new(1);

    /// <summary>The running session; <see cref="Reset"/> ends it and starts the next.</summary>
    public static EngineSession Session => _session;

    /// <summary>
    /// Registers an action that clears a type's static state on <see cref="Reset"/>. Handlers run by stage, then in
    /// registration order; one that throws is logged and the others still run.
    /// </summary>
    public static void AddResetHandler(Action handler, ResetStage stage = ResetStage.State)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (HandlersLock)
            ResetHandlers.Add((stage, handler));
    }

    /// <summary>Runs one frame on the calling (main) thread.</summary>
    public static void Tick() => FrameLoop.Tick();

    /// <summary>The monotonic clock the frame clocks read.</summary>
    public static IClock Clock
    {
        get => FrameLoop.Clock;
        set => FrameLoop.Clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True while a frame runs.</summary>
    public static bool InFrame => FrameLoop.InFrame;

    /// <summary>Queues a focus, pause or quit event for the start of the next frame.</summary>
    public static void PostHostEvent(HostEventKind kind, bool value = false) => FrameLoop.PostHostEvent(kind, value);

    /// <summary>
    /// Destroys every object in every scene, ends the session (its pending hand-overs are dropped and disposed, its
    /// token cancelled), then runs the reset handlers stage by stage.
    /// </summary>
    public static void Reset()
    {
        MainThread.ClaimCurrentThread();
        DestroyAllObjects();
        var ended = _session;
        _session = new EngineSession(ended.Generation + 1);
        ended.End();
        // The main thread goes on running the engine: what it awaits from now on belongs to the new session.
        if (SynchronizationContext.Current is EngineSynchronizationContext)
            SynchronizationContext.SetSynchronizationContext(_session.SynchronizationContext);
        foreach (var stage in Enum.GetValues<ResetStage>())
            RunHandlers(stage);
    }

    private static void DestroyAllObjects()
    {
        // Destroy callbacks may create objects (a singleton made on first use); sweep until none are left.
        var roots = new List<SceneObject>();
        for (var pass = 0; pass < 8; pass++)
        {
            roots.Clear();
            SceneRegistry.ForEachScene(scene => scene.GetRootObjects(roots));
            if (roots.Count == 0)
                break;
            foreach (var root in roots)
            {
                try
                {
                    Objects.DestroyImmediate(root);
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
    }

    private static void RunHandlers(ResetStage stage)
    {
        (ResetStage Stage, Action Handler)[] handlers;
        lock (HandlersLock)
            handlers = ResetHandlers.ToArray();
        foreach (var (handlerStage, handler) in handlers)
        {
            if (handlerStage != stage)
                continue;
            try
            {
                handler();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }
}
