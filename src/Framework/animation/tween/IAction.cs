using System.Numerics;

namespace UAnimation;

/// <summary>
/// Base of the actions of a tween: each moves one property of the tween's object. The tween calls
/// <see cref="Go"/> when it starts and <see cref="Update"/> whenever it applies a time.
/// </summary>
public abstract class IAction
{
    private Tween? _tween;
    // Kept from registration: the per-update path reads a field instead of walking object to transform.
    private Transform? _transform;

    /// <summary>The owning tween, set when the action is registered.</summary>
    public Tween tween => _tween ?? throw new InvalidOperationException($"{GetType().Name} is not registered with a tween.");

    /// <summary>The owning tween, or null before the action is registered.</summary>
    internal Tween? RegisteredTween => _tween;

    /// <summary>The tween's object's transform.</summary>
    protected Transform transform => _transform ?? tween.Transform;

    public virtual void OnInit(Tween tween)
    {
        _tween = tween;
        _transform = tween.Transform;
    }

    /// <summary>The end state where the tween ran: the end forwards, the start when it ran backwards.</summary>
    public virtual void OnComplete()
    {
        if (tween.RunsForwards)
            Update(1f, 1f);
        else
            Update(0f, 0f);
    }

    public virtual void Go()
    {
    }

    public virtual void Update(float transTime, float realTime)
    {
    }

    /// <summary>World-to-local matrix of the object's parent; identity without a parent.</summary>
    protected Matrix4x4 ParentWorldToLocal() => transform.Parent is { } parent ? parent.WorldToLocalMatrix : Matrix4x4.Identity;

    /// <summary>The value as a point through the tween's coordinate matrix, when it has one enabled.</summary>
    protected Vector3 ThroughMatrixAsPoint(Vector3 value) => tween.enableMatrix ? Vector3.Transform(value, tween.matrix) : value;

    /// <summary>The value as a direction (no translation) through the tween's coordinate matrix, when enabled.</summary>
    protected Vector3 ThroughMatrixAsDirection(Vector3 value) => tween.enableMatrix ? Vector3.TransformNormal(value, tween.matrix) : value;

    protected static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    protected static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    protected static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
