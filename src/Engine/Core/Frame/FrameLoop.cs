namespace GameEngine;

/// <summary>
/// One engine frame, in a fixed order: clocks; host events and input; fixed steps; the UI event system;
/// pending Starts then Update; routines, frame waits and the main-thread queue; LateUpdate; end-of-frame
/// destroys; layout and mesh rebuilds; render, then end-of-frame routines.
/// </summary>
internal static class FrameLoop
{
    private const int UpdateList = 0, LateUpdateList = 1, FixedUpdateList = 2, HostEventList = 3;

    private static readonly BehaviourList Updates = new(UpdateList);
    private static readonly BehaviourList LateUpdates = new(LateUpdateList);
    private static readonly BehaviourList FixedUpdates = new(FixedUpdateList);
    private static readonly BehaviourList HostListeners = new(HostEventList);
    private static List<Behaviour> _pendingStarts = new();
    private static List<Behaviour> _startsRunning = new();
    private static readonly Queue<(HostEventKind Kind, bool Value)> HostEvents = new();
    private static double _lastRealtime;
    private static bool _started;
    private static double _fixedAccumulator;

    static FrameLoop() => Engine.AddResetHandler(ResetState);

    public static IClock Clock { get; set; } = new StopwatchClock();

    public static double StartRealtime { get; set; }

    /// <summary>Runs after the frame is drawn and end-of-frame routines resumed (screen capture reads here).</summary>
    public static event Action? FrameEnded;

    public static bool InFrame { get; private set; }

    public static void Register(Behaviour b)
    {
        var kinds = b.Callbacks;
        if ((kinds & CallbackKind.Update) != 0)
            Updates.Add(b, ref b.Slots[UpdateList]);
        if ((kinds & CallbackKind.LateUpdate) != 0)
            LateUpdates.Add(b, ref b.Slots[LateUpdateList]);
        if ((kinds & CallbackKind.FixedUpdate) != 0)
            FixedUpdates.Add(b, ref b.Slots[FixedUpdateList]);
        if ((kinds & (CallbackKind.ApplicationFocus | CallbackKind.ApplicationPause | CallbackKind.ApplicationQuit)) != 0)
            HostListeners.Add(b, ref b.Slots[HostEventList]);
    }

    public static void Unregister(Behaviour b)
    {
        Updates.Remove(ref b.Slots[UpdateList]);
        LateUpdates.Remove(ref b.Slots[LateUpdateList]);
        FixedUpdates.Remove(ref b.Slots[FixedUpdateList]);
        HostListeners.Remove(ref b.Slots[HostEventList]);
    }

    public static void QueueStart(Behaviour b) => _pendingStarts.Add(b);

    public static void PostHostEvent(HostEventKind kind, bool value) => HostEvents.Enqueue((kind, value));

    /// <summary>Runs one frame.</summary>
    public static void Tick()
    {
        if (InFrame)
            throw new InvalidOperationException("A frame is already running; frames cannot nest.");
        InFrame = true;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(EngineSynchronizationContext.Instance);
        try
        {
            // 1. clocks
            var now = Clock.Now;
            var realDelta = _started ? now - _lastRealtime : now - StartRealtime;
            _started = true;
            _lastRealtime = now;
            Time.Advance(realDelta);

            // 2. host events and input
            Input.BeginFrame();
            while (HostEvents.TryDequeue(out var e))
                DispatchHostEvent(e.Kind, e.Value);

            // 3. fixed steps
            RunFixedSteps();

            // 4. UI event system
            FramePhases.Run(FramePhase.EventSystem);

            // 5. pending Starts, then Update
            RunPendingStarts();
            RunPass<UpdateCall>(Updates);

            // 6. routines, frame waits, then the main-thread queue
            RoutineScheduler.ResumeFrame();
            DelayedCalls.RunDue();
            FrameTask.CompleteDue();
            MainThreadQueue.Main.Drain();

            // 7. LateUpdate
            RunPass<LateUpdateCall>(LateUpdates);

            // 8. end-of-frame destroys
            Objects.RunDueDestroys();

            // 9. layout and mesh rebuilds
            FramePhases.Run(FramePhase.Layout);

            // 10. render, then end-of-frame routines
            FramePhases.Run(FramePhase.Render);
            RoutineScheduler.ResumeEndOfFrame();
            Guarded.InvokeEach(FrameEnded);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            InFrame = false;
        }
    }

    private static void RunFixedSteps()
    {
        if (FixedUpdates.Count == 0)
        {
            _fixedAccumulator = 0;
            return;
        }
        _fixedAccumulator += Time.deltaTime;
        var step = Time.fixedDeltaTime;
        if (step <= 0)
            return;
        Time.inFixedTimeStep = true;
        while (_fixedAccumulator >= step)
        {
            _fixedAccumulator -= step;
            Time.AdvanceFixed(step);
            RunPass<FixedUpdateCall>(FixedUpdates);
        }
        Time.inFixedTimeStep = false;
    }

    private static void RunPendingStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            (_pendingStarts, _startsRunning) = (_startsRunning, _pendingStarts);
            for (var i = 0; i < _startsRunning.Count; i++)
                _startsRunning[i].RunStart();
            _startsRunning.Clear();
        }
    }

    /// <summary>
    /// Calls one callback on every behaviour of the list (all of them have started). The try block wraps
    /// the whole loop, not each call, and the call is a struct type argument the JIT specialises, so the
    /// steady state is a plain virtual-call loop; a throwing behaviour is logged and the pass goes on.
    /// </summary>
    private static void RunPass<TCall>(BehaviourList list) where TCall : struct, IFrameCall
    {
        var count = list.BeginPass();
        var i = 0;
        try
        {
            while (i < count)
            {
                try
                {
                    for (; i < count; i++)
                    {
                        var b = list[i];
                        if (b is not null)
                            default(TCall).Call(b);
                    }
                }
                catch (Exception e)
                {
                    Guarded.Report(e, list[i]);
                    i++;
                }
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    internal interface IFrameCall
    {
        void Call(Behaviour b);
    }

    private readonly struct UpdateCall : IFrameCall
    {
        public void Call(Behaviour b) => b.CallUpdate();
    }

    private readonly struct LateUpdateCall : IFrameCall
    {
        public void Call(Behaviour b) => b.CallLateUpdate();
    }

    private readonly struct FixedUpdateCall : IFrameCall
    {
        public void Call(Behaviour b) => b.CallFixedUpdate();
    }

    private static void DispatchHostEvent(HostEventKind kind, bool value)
    {
        if (kind == HostEventKind.ScreenResize)
            return;
        var count = HostListeners.BeginPass();
        try
        {
            for (var i = 0; i < count; i++)
                HostListeners[i]?.RunHostEvent(kind, value);
        }
        finally
        {
            HostListeners.EndPass();
        }
        Guarded.InvokeEach(HostEventRaised, kind, value);
    }


    /// <summary>Raised after behaviours received a host event; engine services listen here.</summary>
    public static event Action<HostEventKind, bool>? HostEventRaised;

    private static void ResetState()
    {
        Updates.Clear();
        LateUpdates.Clear();
        FixedUpdates.Clear();
        HostListeners.Clear();
        _pendingStarts.Clear();
        _startsRunning.Clear();
        HostEvents.Clear();
        _started = false;
        _fixedAccumulator = 0;
        StartRealtime = Clock.Now;
        _lastRealtime = StartRealtime;
        FrameEnded = null;
        HostEventRaised = null;
    }
}
