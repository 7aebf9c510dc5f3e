/// <summary>
/// Plays the legacy animation of its object with a set wrap mode, now or after a delay (the object hidden
/// meanwhile), and, when asked, resumes the state that was mid-way when the object was disabled.
/// </summary>
public sealed class AnimationHelper : Behaviour
{
    private const string PlayName = nameof(Play);

    [Serialized] private LegacyAnimation? _animation;
    [Serialized] private WrapMode _wrapMode;
    [Serialized] private bool _enableLastState;
    private AnimationState? _lastAniState;
    private float _lastAniTime;

    public LegacyAnimation? animation => _animation;

    public WrapMode wrapMode => _wrapMode;

    /// <summary>Whether a state left mid-way at a disable is resumed at the next enable.</summary>
    public bool enableLastState
    {
        get => _enableLastState;
        set => _enableLastState = value;
    }

    protected override void Awake()
    {
        if (!_animation.IsAlive())
            _animation = GetComponent<LegacyAnimation>();
        if (_animation is not null)
            _animation.wrapMode = _wrapMode;
    }

    /// <summary>Activates the object and plays the default clip.</summary>
    public void Play()
    {
        SceneObject.SetActive(true);
        _animation?.Play();
    }

    /// <summary>Activates the object and plays the clip of that name.</summary>
    public void Play(string animation)
    {
        SceneObject.SetActive(true);
        _animation?.Play(animation);
    }

    /// <summary>Hides the object and plays after <paramref name="delay"/> seconds of scaled time.</summary>
    public void PlayDelay(float delay)
    {
        SceneObject.SetActive(false);
        InvokeDelayed(PlayName, delay);
    }

    public void SetWrapMode(WrapMode mode)
    {
        _wrapMode = mode;
        if (_animation is not null)
            _animation.wrapMode = mode;
    }

    protected override void OnDisable()
    {
        if (!_enableLastState)
            return;
        _lastAniState = null;
        if (_animation is null)
            return;
        var states = _animation.states;
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            if (state.enabled && state.time > 0f && state.time != state.length)
            {
                _lastAniState = state;
                _lastAniTime = state.time;
            }
        }
    }

    protected override void OnEnable()
    {
        if (!_enableLastState || _lastAniState is null)
            return;
        var state = _lastAniState;
        _lastAniState = null;
        state.time = _lastAniTime;
        Play(state.name);
    }
}
