using System.Numerics;

namespace UAnimation;

/// <summary>
/// A two-sided card flip: the shown side turns edge-on, then the other side turns in from edge-on, each in
/// half the roll time. The side that turned away stays edge-on at 90° afterwards.
/// </summary>
public sealed class RollOverAnimation : Behaviour
{
    private static readonly Vector3 EdgeOn = new(0f, 90f, 0f);

    [Serialized] private SceneObject? _objFront = null;
    [Serialized] private SceneObject? _objBack = null;
    [Serialized] private float _rollTime = 0.6f;
    private bool _isRolling;
    private bool _isFront = true;
    private Tween? _curTween;

    public bool isRolling => _isRolling;

    /// <summary>The side shown, or while flipping the side being turned to.</summary>
    public bool IsFront() => _isFront;

    public void Play(bool isReverse) => Play(isReverse, null);

    /// <summary>Flips to the back, or with <paramref name="isReverse"/> to the front; a flip under way is dropped and its callback never runs.</summary>
    public void Play(bool isReverse, Action? onComplete)
    {
        if (!_objFront.IsAlive() || !_objBack.IsAlive())
            return;
        if (_curTween.IsAlive())
            _curTween!.Destroy();
        var first = isReverse ? _objBack! : _objFront!;
        var second = isReverse ? _objFront! : _objBack!;
        first.Transform.LocalEulerAngles = Vector3.Zero;
        second.Transform.LocalEulerAngles = EdgeOn;
        _isFront = isReverse;
        _isRolling = true;
        var firstHalf = Tween.Make(first).Duration(_rollTime / 2f);
        _curTween = firstHalf;
        firstHalf.RotateTo(EdgeOn).Go(() =>
        {
            if (!second.IsAlive())
                return;
            second.Transform.LocalEulerAngles = EdgeOn;
            var secondHalf = Tween.Make(second).Duration(_rollTime / 2f);
            _curTween = secondHalf;
            secondHalf.RotateTo(Vector3.Zero).Go(() =>
            {
                _isRolling = false;
                _curTween = null;
                Guarded.Invoke(onComplete, this);
            });
        });
    }

    public void RollToFront() => RollToFront(null);

    public void RollToFront(Action? onComplete)
    {
        if (!_isFront)
            Play(true, onComplete);
    }

    public void RollToBack() => RollToBack(null);

    public void RollToBack(Action? onComplete)
    {
        if (_isFront)
            Play(false, onComplete);
    }
}
