namespace UAnimation;

/// <summary>Fades the skeleton alpha of the world skeleton renderer on the object; without one it does nothing.</summary>
public sealed class SpineFadeTo : IAction
{
    private float _from;
    private float _to;
    private WorldSkeletonRenderer? _animation;

    public WorldSkeletonRenderer? animation => _animation.IsAlive() ? _animation : _animation = tween.GetComponent<WorldSkeletonRenderer>();

    public void From(float from) => _from = from;

    public void To(float to) => _to = to;

    public override void Go() => SetAlpha(_from);

    public override void Update(float transTime, float realTime) => SetAlpha(Lerp(_from, _to, transTime));

    private void SetAlpha(float alpha)
    {
        if (animation?.Skeleton is { } skeleton)
            skeleton.A = alpha;
    }
}
