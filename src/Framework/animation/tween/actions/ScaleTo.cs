/*
 * Resolves both end scales once in Go, then blends between them in Update without clamping, so an
 * overshooting ease carries the scale past the target. Update reads only the values Go resolved,
 * so a From or To made later waits for the next Go.
 */
using System.Numerics;

namespace UAnimation;

/// <summary>Scales the object, then each of the tween's followers, to the same interpolated local scale.</summary>
public sealed class ScaleTo : IAction
{
    private Vector3 _startScale;
    private Vector3 _targetScale;
    private bool _fromCurrent = true;
    private Vector3 _start;
    private Vector3 _end;

    public ScaleTo From(Vector3 fromScale)
    {
        _startScale = fromScale;
        _fromCurrent = false;
        return this;
    }

    public ScaleTo To(Vector3 target)
    {
        _targetScale = target;
        return this;
    }

    public override void Go()
    {
        // The current scale is used as it is, while a scale given through From is converted first.
        _start = _fromCurrent ? transform.LocalScale : ThroughMatrixAsPoint(_startScale);
        _end = ThroughMatrixAsDirection(_targetScale);
    }

    public override void Update(float transTime, float realTime)
    {
        var s = Lerp(_start, _end, transTime);
        transform.LocalScale = s;
        var followers = tween.tweenFollowers;
        for (var i = 0; i < followers.Count; i++)
        {
            // A follower that is no longer alive is skipped.
            if (followers[i].IsAlive())
                followers[i].Transform.LocalScale = s;
        }
    }
}
