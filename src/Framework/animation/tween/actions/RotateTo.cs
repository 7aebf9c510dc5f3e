using System.Numerics;

namespace UAnimation;

/// <summary>Turns the object by interpolating its local Euler angles (degrees) numerically, axis by axis.</summary>
public sealed class RotateTo : IAction
{
    private Vector3 _targetRotation;
    private Vector3 _startRotation;
    private bool _fromCurrentRotation = true;

    public RotateTo From(Vector3 rotation)
    {
        _startRotation = rotation;
        _fromCurrentRotation = false;
        return this;
    }

    /// <summary>Sets the end angles; returns the tween.</summary>
    public Tween To(Vector3 rotation)
    {
        _targetRotation = rotation;
        return tween;
    }

    public override void Go()
    {
        if (_fromCurrentRotation)
            _startRotation = transform.LocalEulerAngles;
    }

    public override void Update(float transTime, float realTime) =>
        transform.LocalRotation = EulerAngles.ToQuaternion(Lerp(_startRotation, _targetRotation, transTime));
}
