/*
 * Update computes the position from the angle alone, with no start captured beforehand, so a
 * setter called mid-run takes effect at the next update.
 */
using System.Numerics;

namespace UAnimation;

/// <summary>Moves the object along a circle arc in the x-y plane, between two angles in degrees.</summary>
public sealed class Circle : IAction
{
    private const float DegToRad = 0.017453292f;

    private Vector2 _center;
    private float _radius = 100f;
    private float _fromDegree;
    private float _toDegree = 360f;

    public Circle SetCenter(Vector2 center)
    {
        _center = center;
        return this;
    }

    public Circle SetRadius(float radius)
    {
        _radius = radius;
        return this;
    }

    public Circle From(float fromDegree)
    {
        _fromDegree = fromDegree;
        return this;
    }

    public Circle To(float to)
    {
        _toDegree = to;
        return this;
    }

    public override void Update(float transTime, float realTime)
    {
        var from = _fromDegree * DegToRad;
        // The angle is not wrapped: from 0 to 360 at progress 0.5 gives pi, the point one radius
        // left of the center, and 0 to 720 makes two turns.
        var a = from + (_toDegree * DegToRad - from) * transTime;
        transform.LocalPosition = new Vector3(_center.X + _radius * MathF.Cos(a), _center.Y + _radius * MathF.Sin(a), 0f);
    }
}
