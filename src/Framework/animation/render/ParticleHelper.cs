/// <summary>
/// Paces the particle system of its object and reports its end: before the first frame the system gets the
/// callback stop action and this helper's speed; when it stopped, the object's event hub fires "OnParticleStop".
/// </summary>
public sealed class ParticleHelper : Behaviour
{
    private const string StopEventName = "OnParticleStop";

    [Serialized] private float _playSpeed = 1f;
    private ParticleSystem? _particle;
    private UIEvent? _uiEvent;

    public ParticleSystem? particle => _particle.IsAlive() ? _particle : _particle = GetComponent<ParticleSystem>();

    public UIEvent? uiEvent => _uiEvent.IsAlive() ? _uiEvent : _uiEvent = GetComponent<UIEvent>();

    public float playSpeed
    {
        get => _playSpeed;
        set => SetPlaySpeed(value);
    }

    public void SetPlaySpeed(float speed)
    {
        _playSpeed = speed;
        if (particle is { } system)
            system.main.simulationSpeed = speed;
    }

    /// <summary>Starts the system unless it is playing.</summary>
    public void Play()
    {
        if (particle is { isPlaying: false } system)
            system.Play();
    }

    protected override void Start()
    {
        if (particle is not { } system)
            return;
        system.main.stopAction = ParticleSystemStopAction.Callback;
        system.main.simulationSpeed = _playSpeed;
    }

    protected override void OnParticleSystemStopped() => uiEvent?.FireUIEvent(StopEventName);
}
