using System.Numerics;

namespace UAnimation;

/// <summary>Moves the object by a delta from wherever it is when the tween starts.</summary>
public sealed class Move : IAction
{
    private Vector3 _delta;
    private Vector3 _fromPos;
    private Vector3 _toPos;

    /// <summary>Sets the relative move; returns the tween.</summary>
    public Tween To(Vector3 delta)
    {
        _delta = delta;
        return tween;
    }

    public override void Go()
    {
        // The stored delta itself is replaced, as the tween's matrix applies once per start.
        _delta = ThroughMatrixAsDirection(_delta);
        _fromPos = transform.LocalPosition;
        _toPos = _fromPos + _delta;
    }

    public override void Update(float transTime, float realTime) => transform.LocalPosition = Lerp(_fromPos, _toPos, transTime);
}
