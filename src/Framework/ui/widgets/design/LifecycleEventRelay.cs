namespace UDesign;

/// <summary>Relays the life-cycle moments of its object to engine events, so code can attach behaviour to them.</summary>
public sealed class LifecycleEventRelay : Behaviour
{
    public EngineEvent? onAwake;
    public EngineEvent? onStart;
    public EngineEvent? onEnable;
    public EngineEvent? onDisable;
    public EngineEvent? onDestroy;

    protected override void Awake() => onAwake?.Invoke();

    protected override void Start() => onStart?.Invoke();

    protected override void OnEnable() => onEnable?.Invoke();

    protected override void OnDisable() => onDisable?.Invoke();

    protected override void OnDestroy() => onDestroy?.Invoke();
}
