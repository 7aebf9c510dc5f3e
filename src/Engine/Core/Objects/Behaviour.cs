using System.Collections;

namespace GameEngine;

/// <summary>
/// A component with a life-cycle. Override only the callbacks you need: the engine finds the overridden
/// ones once per type and calls nothing else, so an idle behaviour costs nothing per frame.
/// <c>Awake</c> runs once when the behaviour first exists on an object active in the hierarchy, then
/// <c>OnEnable</c> if enabled; <c>Start</c> runs once before the first <c>Update</c>. Deactivating the object
/// disables the behaviour and stops its routines; destroying runs <c>OnDisable</c> then <c>OnDestroy</c>.
/// An exception in a callback is logged and never stops the frame.
/// </summary>
public abstract class Behaviour : Component
{
    internal FrameListSlots Slots;
    internal readonly CallbackKind Callbacks;
    private bool _enabled = true;
    private bool _awoken;
    private bool _enabledState;
    private bool _startQueued;
    private bool _objectActive;
    internal bool Started;
    internal List<Routine>? Routines;
    private CancellationTokenSource? _destroyCancellation;

    protected Behaviour()
    {
        Callbacks = CallbackTable.For(GetType());
        ((Span<int>)Slots).Fill(-1);
    }

    /// <summary>Whether the behaviour wants to run; it runs only while its object is active in the hierarchy too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsDestroyed || !_awoken || !SceneObject.ActiveInHierarchy)
                return;
            if (value)
                EnableNow();
            else
                DisableNow(stopRoutines: false);
        }
    }

    public bool IsActiveAndEnabled => _enabledState && !IsDestroyed;

    /// <summary>Cancelled when the behaviour is destroyed (a reset destroys every behaviour); hand it to work the behaviour starts.</summary>
    public CancellationToken destroyCancellationToken =>
        IsDestroyed ? new CancellationToken(canceled: true) : (_destroyCancellation ??= new CancellationTokenSource()).Token;

    internal bool IsAwake => _awoken;

    /// <summary>
    /// Whether this behaviour's object is active in the hierarchy, whether or not the behaviour is enabled.
    /// Kept on the behaviour by every activation change, so checks run per frame read only the behaviour;
    /// false once the behaviour is being destroyed.
    /// </summary>
    public bool IsObjectActiveInHierarchy => _objectActive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTransformParentChanged() { }
    protected virtual void OnTransformChildrenChanged() { }
    protected virtual void OnRectTransformDimensionsChange() { }

    /// <summary>
    /// <see cref="IsObjectActiveInHierarchy"/> changed (the object or a parent was activated or deactivated,
    /// or the behaviour's destroy began); for state kept outside the behaviour that must follow it.
    /// Called whether or not the behaviour is enabled, before Awake on a first activation.
    /// </summary>
    protected virtual void OnObjectActivityChanged() { }

    /// <summary>
    /// On a camera's object: the camera drew into <paramref name="source"/>; what is written to
    /// <paramref name="destination"/> (the camera's target texture, or null for the frame) is what is shown.
    /// </summary>
    protected virtual void OnRenderImage(RenderTexture source, RenderTexture? destination) { }

    /// <summary>A particle system on this object with the callback stop action stopped and its last particle died.</summary>
    protected virtual void OnParticleSystemStopped() { }

    /// <summary>Calls this behaviour's parameterless method of that name after <paramref name="seconds"/> of scaled time, even while its object is inactive.</summary>
    public void InvokeDelayed(string methodName, float seconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        DelayedCalls.Add(this, methodName, seconds);
    }

    /// <summary>Drops the pending delayed calls of that name, or all of them.</summary>
    public void CancelInvoke(string? methodName = null) => DelayedCalls.Cancel(this, methodName);

    /// <summary>Whether a delayed call of that name (any, for null) is pending.</summary>
    public bool IsInvoking(string? methodName = null) => DelayedCalls.IsPending(this, methodName);

    internal bool HasRenderImage => (Callbacks & CallbackKind.RenderImage) != 0;

    internal void InvokeRenderImage(RenderTexture source, RenderTexture? destination) =>
        Guarded.Invoke(static (b, s, d) => b.OnRenderImage(s, d), this, source, destination, this);

    internal void InvokeParticleSystemStopped()
    {
        if ((Callbacks & CallbackKind.ParticleSystemStopped) != 0)
            Invoke(static b => b.OnParticleSystemStopped());
    }

    /// <summary>Starts a routine; its first step runs now. Returns null (and logs) when the object is inactive.</summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || IsBeingDestroyed || !SceneObject.ActiveInHierarchy)
        {
            EngineLog.LogError($"Routine could not be started because the object '{Name}' is inactive or destroyed.", this);
            return null;
        }
        return RoutineScheduler.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
            routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines is null)
            return;
        for (var i = Routines.Count - 1; i >= 0; i--)
            Routines[i].Stop();
    }

    // --- life-cycle plumbing, driven by SceneObject and the frame loop ---

    /// <summary>The object became active in the hierarchy (or the behaviour was added to an active one).</summary>
    internal void OnHierarchyActivated()
    {
        if (IsDestroyed)
            return;
        // Once its destroy has begun a behaviour never reads as active again.
        SetObjectActive(!IsBeingDestroyed);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
            return;
        if (!_awoken)
        {
            _awoken = true;
            if ((Callbacks & CallbackKind.Awake) != 0)
                Invoke(static b => b.Awake());
            if (IsDestroyed || !SceneObject.ActiveInHierarchy)
                return;
        }
        if (_enabled)
            EnableNow();
    }

    internal void OnHierarchyDeactivated()
    {
        SetObjectActive(false);
        DisableNow(stopRoutines: true);
    }

    private void SetObjectActive(bool active)
    {
        if (_objectActive == active)
            return;
        _objectActive = active;
        if ((Callbacks & CallbackKind.ObjectActivityChanged) != 0)
            Invoke(static b => b.OnObjectActivityChanged());
    }

    private void EnableNow()
    {
        if (_enabledState || IsDestroyed || IsBeingDestroyed)
            return;
        _enabledState = true;
        if ((Callbacks & CallbackKind.Start) == 0)
            Started = true;
        // Frame callbacks begin once Start has run, so the passes need no per-call check.
        if (Started)
            FrameLoop.Register(this);
        else if (!_startQueued)
        {
            _startQueued = true;
            FrameLoop.QueueStart(this);
        }
        if ((Callbacks & CallbackKind.Enable) != 0)
            Invoke(static b => b.OnEnable());
    }

    private void DisableNow(bool stopRoutines)
    {
        if (stopRoutines)
            StopAllRoutines();
        if (!_enabledState)
            return;
        _enabledState = false;
        FrameLoop.Unregister(this);
        if ((Callbacks & CallbackKind.Disable) != 0)
            Invoke(static b => b.OnDisable());
    }

    internal override void OnComponentDestroying()
    {
        DelayedCalls.Cancel(this, null);
        SetObjectActive(false);
        DisableNow(stopRoutines: true);
        if (_awoken && (Callbacks & CallbackKind.Destroy) != 0)
            Invoke(static b => b.OnDestroy());
        CancelDestroyToken();
    }

    private void CancelDestroyToken()
    {
        if (_destroyCancellation is null)
            return;
        try
        {
            _destroyCancellation.Cancel();
        }
        catch (AggregateException e)
        {
            EngineLog.LogException(e, this);
        }
    }

    /// <summary>Runs a queued Start; false when the behaviour is no longer enabled (it is queued again on enable).</summary>
    internal void RunStart()
    {
        _startQueued = false;
        if (Started || !IsActiveAndEnabled)
            return;
        Started = true;
        FrameLoop.Register(this);
        Invoke(static b => b.Start());
    }

    // Unguarded: the frame loop's pass catches and logs around its whole loop.
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();

    internal void RunHostEvent(HostEventKind kind, bool value)
    {
        switch (kind)
        {
            case HostEventKind.Focus when (Callbacks & CallbackKind.ApplicationFocus) != 0:
                Guarded.Invoke(static (b, focus) => b.OnApplicationFocus(focus), this, value, this);
                break;
            case HostEventKind.Pause when (Callbacks & CallbackKind.ApplicationPause) != 0:
                Guarded.Invoke(static (b, paused) => b.OnApplicationPause(paused), this, value, this);
                break;
            case HostEventKind.Quit when (Callbacks & CallbackKind.ApplicationQuit) != 0:
                Invoke(static b => b.OnApplicationQuit());
                break;
        }
    }

    internal void NotifyTransformParentChanged()
    {
        if ((Callbacks & CallbackKind.TransformParentChanged) != 0 && _enabledState)
            Invoke(static b => b.OnTransformParentChanged());
    }

    internal void NotifyTransformChildrenChanged()
    {
        if ((Callbacks & CallbackKind.TransformChildrenChanged) != 0 && _enabledState)
            Invoke(static b => b.OnTransformChildrenChanged());
    }

    internal void NotifyRectTransformDimensionsChange()
    {
        if ((Callbacks & CallbackKind.RectTransformDimensionsChange) != 0 && _enabledState)
            Invoke(static b => b.OnRectTransformDimensionsChange());
    }

    private void Invoke(Action<Behaviour> callback) => Guarded.Invoke(callback, this, this);
}
