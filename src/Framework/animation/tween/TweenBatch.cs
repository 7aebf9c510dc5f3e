using System.Numerics;

namespace UAnimation;

/// <summary>
/// The states of every live tween in flat storage, one slot each, and the step that runs from a slot alone. A
/// <see cref="GameLoop"/> ticks a bound tween through here: a step reads the slot and writes the moved transform,
/// and reaches into the tween object only for what the slot cannot do (a delay running out, callbacks, timed
/// events, several actions or actions of other kinds, the end of a one-shot tween). Slots sit in fixed-size
/// chunks, so a reference to one stays good while other tweens come and go. Main thread only, as tweens are.
/// </summary>
internal sealed class TweenBatch : LoopBatch
{
    private const int ChunkBits = 10;
    private const int ChunkSize = 1 << ChunkBits;

    public static readonly TweenBatch Instance = new();

    private TweenState[][] _chunks = [];
    private int _used;
    private readonly Stack<int> _free = new();

    private TweenBatch()
    {
    }

    public ref TweenState this[int slot] => ref _chunks[slot >> ChunkBits][slot & (ChunkSize - 1)];

    /// <summary>A slot holding <paramref name="state"/>.</summary>
    public int Allocate(in TweenState state)
    {
        if (!_free.TryPop(out var slot))
        {
            slot = _used++;
            if (slot >> ChunkBits >= _chunks.Length)
            {
                Array.Resize(ref _chunks, _chunks.Length + 1);
                _chunks[^1] = new TweenState[ChunkSize];
            }
        }
        this[slot] = state;
        return slot;
    }

    /// <summary>Hands the slot's state back to its tween and frees the slot.</summary>
    public TweenState Free(int slot)
    {
        ref var state = ref this[slot];
        var last = state;
        state = default;
        _free.Push(slot);
        return last;
    }

    public override void Tick(int slot, int msDelta, int msTime, float sDelta, float sTime) => Step(ref this[slot], sDelta);

    /// <summary>One update step of <paramref name="delta"/> seconds, as the tween's own step runs it.</summary>
    public static void Step(ref TweenState state, float delta)
    {
        if (!state.IsRunning)
            return;
        if (state.DelaySeconds >= 0f || state.MoveTarget is not { } target || state.ActionCount != 1 || state.OnUpdate is not null || state.Events is not null)
        {
            state.Owner!.Step(delta);
            return;
        }
        var time = state.CurrentTime + state.TimeScale * delta;
        state.CurrentTime = time;
        var p = Normalize(state.Seconds, time);
        var m = AdjustForMode(state.Mode, p);
        var eased = state.Ease is { } ease ? ease(m) : m;
        // The move's own update, written out: axes eased or linear as asked, z always eased.
        var start = state.MoveStart;
        var end = state.MoveEnd;
        var a = state.MoveAxes == 2 ? p : eased;
        var b = state.MoveAxes == 1 ? p : eased;
        target.LocalPosition = new Vector3(start.X + (end.X - start.X) * a, start.Y + (end.Y - start.Y) * b, start.Z + (end.Z - start.Z) * eased);
        if (state.Mode == TweenMode.Once && (state.TimeScale > 0f ? time >= state.Seconds : time <= 0f))
            state.Owner!.Complete();
    }

    // A zero-length tween is at its end from time 0 on and at its start before it, never at time / 0.
    public static float Normalize(float seconds, float time) => seconds == 0f ? (time >= 0f ? 1f : 0f) : time / seconds;

    public static float AdjustForMode(TweenMode mode, float p)
    {
        switch (mode)
        {
            case TweenMode.Loop:
            {
                var f = p - MathF.Floor(p);
                return f < 0f ? 0f : Math.Min(f, 1f);
            }
            case TweenMode.PingPong:
            {
                var y = p - 2f * MathF.Floor(p / 2f);
                return y < 0f ? 0f : 1f - Math.Abs(Math.Min(y, 2f) - 1f);
            }
            default:
                return Math.Clamp(p, 0f, 1f);
        }
    }
}
