namespace GameEngine;

/// <summary>
/// The engine's entry points for hosts and tests: run a frame, and reset every piece of engine state.
/// Types that keep static state register a reset handler once, from their static constructor.
/// </summary>
public static class Engine
{
    private static readonly List<Action> ResetHandlers = new();
    private static readonly object HandlersLock = new();

    /// <summary>Registers an action that clears a type's static state on <see cref="Reset"/>.</summary>
    public static void AddResetHandler(Action handler)
    {
        lock (HandlersLock)
            ResetHandlers.Add(handler);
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

    /// <summary>Destroys every object in every scene and clears all engine registries and clocks.</summary>
    public static void Reset()
    {
        MainThread.ClaimCurrentThread();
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
        Action[] handlers;
        lock (HandlersLock)
            handlers = ResetHandlers.ToArray();
        foreach (var handler in handlers)
            handler();
    }
}
