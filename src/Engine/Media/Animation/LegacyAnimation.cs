namespace GameEngine;

/// <summary>
/// Plays animation clips by name on its object: one state per clip, a default clip, a wrap mode for them all.
/// <see cref="Play()"/> keeps a state's time (jump first by writing it); stopping, or a <see cref="WrapMode.Once"/>
/// state reaching its end, rewinds it. Playing states advance by scaled time and sample their clips each frame.
/// </summary>
public sealed class LegacyAnimation : Behaviour
{
    private readonly List<AnimationState> _states = new();
    private WrapMode _wrapMode;

    /// <summary>The clip <see cref="Play()"/> plays; added as a state of its own name when set.</summary>
    [Serialized]
    public AnimationClip? clip { get; set; }

    /// <summary>Plays the default clip when enabled.</summary>
    [Serialized]
    public bool playAutomatically { get; set; } = true;

    /// <summary>The wrap mode of every state; setting it sets theirs (<see cref="WrapMode.Default"/>: each its clip's own).</summary>
    [Serialized]
    public WrapMode wrapMode
    {
        get => _wrapMode;
        set
        {
            _wrapMode = value;
            for (var i = 0; i < _states.Count; i++)
                _states[i].wrapMode = value != WrapMode.Default ? value : _states[i].clip.wrapMode;
        }
    }

    /// <summary>The states in the order their clips were added.</summary>
    public IReadOnlyList<AnimationState> states
    {
        get
        {
            EnsureDefaultState();
            return _states;
        }
    }

    /// <summary>Whether any state plays.</summary>
    public bool isPlaying
    {
        get
        {
            for (var i = 0; i < _states.Count; i++)
            {
                if (_states[i].enabled)
                    return true;
            }
            return false;
        }
    }

    /// <summary>The state of that name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            EnsureDefaultState();
            return Find(name);
        }
    }

    /// <summary>Adds a clip as a state named <paramref name="name"/>, replacing a state of that name.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(name);
        var state = new AnimationState(name, clip, _wrapMode != WrapMode.Default ? _wrapMode : clip.wrapMode);
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].name == name)
            {
                _states[i] = state;
                return;
            }
        }
        _states.Add(state);
    }

    public AnimationClip? GetClip(string name) => this[name]?.clip;

    public bool IsPlaying(string name) => this[name]?.enabled ?? false;

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        EnsureDefaultState();
        return clip is not null && Play(clip.Name);
    }

    /// <summary>Plays the state of that name from its current time and stops the others; false when there is none.</summary>
    public bool Play(string name)
    {
        EnsureDefaultState();
        var state = Find(name);
        if (state is null)
        {
            EngineLog.LogWarning($"The animation state {name} could not be played because it couldn't be found!", this);
            return false;
        }
        for (var i = 0; i < _states.Count; i++)
        {
            if (!ReferenceEquals(_states[i], state))
                StopState(_states[i]);
        }
        state.enabled = true;
        Sample(state);
        return true;
    }

    /// <summary>Stops and rewinds every state.</summary>
    public void Stop()
    {
        for (var i = 0; i < _states.Count; i++)
            StopState(_states[i]);
    }

    public void Stop(string name)
    {
        if (Find(name) is { } state)
            StopState(state);
    }

    protected override void OnEnable()
    {
        if (playAutomatically && clip is not null && !isPlaying)
            Play();
    }

    protected override void Update()
    {
        var delta = Time.deltaTime;
        for (var i = 0; i < _states.Count; i++)
        {
            var state = _states[i];
            if (!state.enabled)
                continue;
            state.time += delta * state.speed;
            var mode = state.wrapMode;
            if (mode is WrapMode.Default or WrapMode.Once && (state.time >= state.length || state.time < 0f))
            {
                state.clip.Sample(Transform, Math.Clamp(state.time, 0f, state.length), ref state.Targets);
                StopState(state);
                continue;
            }
            Sample(state);
        }
    }

    private void Sample(AnimationState state) =>
        state.clip.Sample(Transform, AnimationClip.WrapTime(state.time, state.length, state.wrapMode), ref state.Targets);

    private static void StopState(AnimationState state)
    {
        state.enabled = false;
        state.time = 0f;
    }

    private AnimationState? Find(string name)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].name == name)
                return _states[i];
        }
        return null;
    }

    // The default clip set by a document or a setter joins the states under its name on first use.
    private void EnsureDefaultState()
    {
        if (clip is not null && Find(clip.Name) is null)
            AddClip(clip, clip.Name);
    }
}
