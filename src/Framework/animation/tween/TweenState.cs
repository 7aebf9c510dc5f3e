using System.Numerics;

namespace UAnimation;

/// <summary>
/// What a tween's step reads and writes, kept by <see cref="TweenBatch"/> in one slot per tween: the clock, the
/// ease, the actions' entry points and callbacks a step must call, and, when the tween's one action is a
/// <see cref="MoveTo"/> with nothing to follow, what that move writes.
/// </summary>
internal struct TweenState
{
    public Tween? Owner;
    public EaseFunction? Ease;
    public IAction? FirstAction;
    public Action<float>? OnUpdate;
    public List<TweenEvent>? Events;
    // Set while the one action is a move the batch can write itself: its transform, ends and eased axes.
    public Transform? MoveTarget;
    public float CurrentTime;
    public float Seconds;
    public float TimeScale;
    public float DelaySeconds;
    public Vector3 MoveStart;
    public Vector3 MoveEnd;
    public int ActionCount;
    public int MoveAxes;
    public TweenMode Mode;
    public bool IsRunning;

    public static TweenState For(Tween owner) => new() { Owner = owner, Seconds = 1f, TimeScale = 1f, Mode = TweenMode.Once };
}
