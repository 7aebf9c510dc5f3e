namespace GameEngine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object (one layer, 0): it enters the default state
/// when first needed and <see cref="Play"/> moves to a state by name, from a normalised time when given. A state's
/// clip loops when the clip's wrap mode is <see cref="WrapMode.Loop"/> or <see cref="WrapMode.PingPong"/> and holds
/// its last frame otherwise. Advances by scaled time.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _time;
    private AnimationClip? _sampledClip;
    private Transform?[]? _targets;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
                return;
            _controller = value;
            _state = null;
            _time = 0f;
        }
    }

    public float speed { get; set; } = 1f;

    /// <summary>Enters the state of that name on <paramref name="layer"/> (−1: the default layer) at a normalised time; without one, a new state starts at 0 and the current one goes on.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (layer is not (-1 or 0))
        {
            EngineLog.LogWarning($"Animator.Play: the layer {layer} does not exist; the animator has one layer.", this);
            return;
        }
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            EngineLog.LogWarning($"Animator.Play: the state {stateName} could not be found.", this);
            return;
        }
        var length = state.motion?.length ?? 0f;
        if (float.IsFinite(normalizedTime))
            _time = normalizedTime * length;
        else if (!ReferenceEquals(state, _state))
            _time = 0f;
        _state = state;
        Sample();
    }

    /// <summary>How many clips the layer plays now (0 or 1).</summary>
    public int GetCurrentAnimatorClipInfoCount(int layer) => layer == 0 && CurrentState()?.motion is not null ? 1 : 0;

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layer)
    {
        var clip = layer == 0 ? CurrentState()?.motion : null;
        return clip is null ? [] : [new AnimatorClipInfo(clip, 1f)];
    }

    /// <summary>Fills <paramref name="clips"/> with the layer's current clips, without allocating.</summary>
    public void GetCurrentAnimatorClipInfo(int layer, List<AnimatorClipInfo> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        clips.Clear();
        if (layer == 0 && CurrentState()?.motion is { } clip)
            clips.Add(new AnimatorClipInfo(clip, 1f));
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var state = layer == 0 ? CurrentState() : null;
        if (state is null)
            return new AnimatorStateInfo(string.Empty, 0f, 0f);
        var length = state.motion?.length ?? 0f;
        return new AnimatorStateInfo(state.name, length > 0f ? _time / length : 0f, length);
    }

    protected override void OnEnable()
    {
        if (_state is null && CurrentState() is not null)
            Sample();
    }

    protected override void Update()
    {
        var state = CurrentState();
        if (state is null)
            return;
        _time += Time.deltaTime * speed * state.speed;
        Sample();
    }

    private AnimatorState? CurrentState()
    {
        if (_state is null && _controller?.defaultState is { } entry)
        {
            _state = entry;
            _time = 0f;
        }
        return _state;
    }

    private void Sample()
    {
        if (_state?.motion is not { } clip)
            return;
        var mode = clip.wrapMode is WrapMode.Loop or WrapMode.PingPong ? clip.wrapMode : WrapMode.ClampForever;
        if (!ReferenceEquals(clip, _sampledClip))
        {
            _sampledClip = clip;
            _targets = null;
        }
        clip.Sample(Transform, AnimationClip.WrapTime(_time, clip.length, mode), ref _targets);
    }
}
