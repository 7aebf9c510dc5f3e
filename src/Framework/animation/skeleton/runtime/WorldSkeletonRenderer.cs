/// <summary>
/// An animated world skeleton. Bound to a <see cref="GameLoop"/> it advances only in the loop's update, by the loop
/// clock's delta, and its tracks read that loop's clock; unbound it advances in the engine's frame update by the
/// scaled frame time. Both advances are multiplied by <see cref="timeScale"/>.
/// </summary>
public sealed class WorldSkeletonRenderer : SkeletonRendererBase
{
    private readonly GameLoopSkeletonClock _clock = new();
    [Serialized]
    private string _animationName = "";

    [Serialized]
    public float timeScale = 1f;

    /// <summary>Whether <see cref="AnimationName"/> starts its animation looping. (The loop this child is bound to is the base's <c>loop</c>.)</summary>
    [Serialized]
    public new bool loop;

    /// <summary>Whether <see cref="AnimationName"/> starts its animation in phase with the clock.</summary>
    [Serialized]
    public bool isSyncPlay;

    public override SkeletonTracks? State => EnsureView()?.State;

    /// <summary>The animation on track 0; setting a name starts it there with <see cref="loop"/> and <see cref="isSyncPlay"/>, an empty one clears the track.</summary>
    public string AnimationName
    {
        get => _animationName;
        set
        {
            // Initialise first: it starts the name set before, which this one then replaces.
            var state = State;
            _animationName = value ?? "";
            if (state is null)
                return;
            if (_animationName.Length == 0)
                state.ClearTrack(0);
            else
                state.SetAnimation(0, _animationName, loop, isSyncPlay);
        }
    }

    public override void BindGameLoop(GameLoop? loop)
    {
        base.BindGameLoop(loop);
        _clock.Loop = loop;
        if (View?.State is { } state)
            state.Clock = loop is null ? null : _clock;
    }

    public override bool UnBindGameLoop(bool force = false)
    {
        if (!base.UnBindGameLoop(force))
            return false;
        _clock.Loop = null;
        if (View?.State is { } state)
            state.Clock = null;
        return true;
    }

    public override void LoopUpdate(int msDelta, int msTime, float sDelta, float sTime) => Advance(sDelta);

    protected override SkeletonView CreateView(SkeletonData data)
    {
        var bound = base.loop;
        _clock.Loop = bound.IsAlive() ? bound : null;
        var view = new SkeletonView(data, animated: true, _clock.Loop is null ? null : _clock);
        if (_animationName.Length > 0)
            view.State!.SetAnimation(0, _animationName, loop, isSyncPlay);
        view.Pose();
        return view;
    }

    protected override void Update()
    {
        if (!IsGameLoopBinded())
            Advance(Time.deltaTime);
    }

    private void Advance(float delta) => View?.Advance(delta * timeScale);
}
