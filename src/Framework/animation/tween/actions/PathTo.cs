using System.Numerics;

namespace UAnimation;

/// <summary>Places the object on a path: local position = the path at the eased progress plus an anchor.</summary>
public sealed class PathTo : IAction
{
    private Func<float, Vector3>? _pathFunc;
    private Vector3 _anchor;

    public PathTo SetPathFunc(Func<float, Vector3> pathFunc)
    {
        _pathFunc = pathFunc;
        return this;
    }

    public void SetAnchor(Vector3 anchor) => _anchor = anchor;

    public override void Update(float transTime, float realTime)
    {
        var path = _pathFunc ?? throw new InvalidOperationException($"PathTo on \"{tween.Name}\" has no path function.");
        transform.LocalPosition = path(transTime) + _anchor;
    }
}
