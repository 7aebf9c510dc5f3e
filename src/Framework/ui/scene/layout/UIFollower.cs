/*
 * Copies the target's transform values onto its own without becoming its child. The follow mode
 * picks which one of Awake, OnEnable and Update refreshes the position; scale is copied only by
 * assigning target or calling UpdateScale, even in Update mode.
 */
using System.Numerics;

/// <summary>Follows a target's world position (and, optionally, its local scale) when created, enabled or every frame.</summary>
public sealed partial class UIFollower : Behaviour
{
    [Serialized] internal Transform? _target;
    [Serialized] internal FollowMode _followMode;
    [Serialized] internal bool _followScale;
    [Serialized] internal bool _ignorePosZ = true;
    /// <summary>
    /// The scale Reset restores; it is a configured value, not one captured from the transform.
    /// </summary>
    [Serialized] internal Vector3 _originLocalScale = Vector3.One;

    /// <summary>Setting it follows position and scale at once.</summary>
    public Transform? target
    {
        get => _target;
        set
        {
            _target = value;
            UpdatePosition();
            UpdateScale();
        }
    }

    protected override void Awake()
    {
        if (_followMode == FollowMode.Awake)
            UpdatePosition();
    }

    protected override void OnEnable()
    {
        if (_followMode == FollowMode.Enable)
            UpdatePosition();
    }

    protected override void Update()
    {
        if (_followMode == FollowMode.Update)
            UpdatePosition();
    }

    public void UpdatePosition()
    {
        if (!_target.IsAlive())
            return;
        var position = _target.Position;
        // Keeping its own world Z preserves its depth while X and Y follow.
        if (_ignorePosZ)
            position.Z = Transform.Position.Z;
        Transform.Position = position;
    }

    public void UpdateScale()
    {
        if (!_followScale || !_target.IsAlive())
            return;
        var scale = _target.LocalScale;
        Transform.LocalScale = new Vector3(scale.X, scale.Y, 1f);
    }

    /// <summary>
    /// Drops the target, so later updates do nothing until a new one is assigned, and returns to
    /// the parent's origin.
    /// </summary>
    public void Reset()
    {
        _target = null;
        Transform.LocalPosition = Vector3.Zero;
        if (_followScale)
            Transform.LocalScale = _originLocalScale;
    }
}
