using System.Numerics;

namespace UAnimation;

/// <summary>Moves the object's local position from a start to an end, optionally following a target transform.</summary>
public sealed class MoveTo : IAction
{
    // Below this squared distance a target counts as standing still.
    private const float MovedSquared = 9.9999994e-11f;

    // What every update reads comes first, so it shares the object's first cache lines with its header.
    private Transform? _toObject;
    private int _onlyEaseXorY;
    private Vector3 _start;
    private Vector3 _end;
    private Vector3 _fromPos;
    private Vector3 _toPos;
    private bool _fromCurrent = true;
    private Transform? _fromObject;
    private Vector3 _toObjectPosition;

    public MoveTo From(Vector3 fromPos)
    {
        _fromPos = fromPos;
        _fromCurrent = false;
        return this;
    }

    public MoveTo To(Vector3 targetPos)
    {
        _toPos = targetPos;
        return this;
    }

    /// <summary>0: both axes eased; 1: x eased, y linear; 2: x linear, y eased. Truncated; other values mean 0.</summary>
    public MoveTo EaseOnly(float value)
    {
        var mode = (int)value;
        _onlyEaseXorY = mode is 0 or 1 or 2 ? mode : 0;
        ShareMove();
        return this;
    }

    public MoveTo ToX(float x)
    {
        var p = transform.LocalPosition;
        _toPos = new Vector3(x, p.Y, p.Z);
        return this;
    }

    public MoveTo ToY(float y)
    {
        var p = transform.LocalPosition;
        _toPos = new Vector3(p.X, y, p.Z);
        return this;
    }

    public MoveTo FromX(float x)
    {
        var p = transform.LocalPosition;
        return From(new Vector3(x, p.Y, p.Z));
    }

    public MoveTo FromY(float y)
    {
        var p = transform.LocalPosition;
        return From(new Vector3(p.X, y, p.Z));
    }

    /// <summary>Ends at the target's world position, following it while playing.</summary>
    public MoveTo ToObject(Transform target)
    {
        _toObject = target;
        ShareMove();
        return this;
    }

    public MoveTo FromObject(Transform obj)
    {
        _fromObject = obj;
        _fromCurrent = false;
        return this;
    }

    public override void Go()
    {
        if (_fromCurrent)
            _start = transform.LocalPosition;
        else if (_fromObject.IsAlive())
            _start = Vector3.Transform(_fromObject.Position, ParentWorldToLocal());
        else
            _start = ThroughMatrixAsPoint(_fromPos);

        if (_toObject.IsAlive())
        {
            _toObjectPosition = _toObject.Position;
            _end = Vector3.Transform(_toObjectPosition, ParentWorldToLocal());
        }
        else
        {
            _end = ThroughMatrixAsPoint(_toPos);
        }
        ShareMove();
    }

    // A move with nothing to follow writes the same line every update: the tween's batch can write it from its slot.
    private void ShareMove() => RegisteredTween?.SetBatchedMove(this, _toObject.IsAlive() ? null : transform, _start, _end, _onlyEaseXorY);

    public override void Update(float transTime, float realTime)
    {
        if (_toObject.IsAlive())
        {
            var target = _toObject.Position;
            if (Vector3.DistanceSquared(target, _toObjectPosition) >= MovedSquared)
            {
                _toObjectPosition = target;
                _end = Vector3.Transform(target, ParentWorldToLocal());
            }
        }
        var a = _onlyEaseXorY == 2 ? realTime : transTime;
        var b = _onlyEaseXorY == 1 ? realTime : transTime;
        transform.LocalPosition = new Vector3(Lerp(_start.X, _end.X, a), Lerp(_start.Y, _end.Y, b), Lerp(_start.Z, _end.Z, transTime));
    }
}
