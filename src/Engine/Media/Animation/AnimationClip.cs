using System.Numerics;
using GameEngine.UI;

namespace GameEngine;

/// <summary>
/// Keyframed curves on objects below a root (by relative path, empty for the root itself): local position, rotation
/// (Euler degrees) and scale, the active state and a graphic's colour. Its length is the last key's time unless set.
/// </summary>
public sealed class AnimationClip : Asset
{
    private const int ChannelCount = (int)AnimatedProperty.ColorA + 1;

    private readonly List<TargetCurves> _targets = new();
    private float? _length;

    public AnimationClip(string name = "")
    {
        Name = name;
    }

    /// <summary>Seconds the clip runs: the last key's time across its curves unless set.</summary>
    public float length
    {
        get => _length ?? LastKeyTime();
        set => _length = Math.Max(0f, value);
    }

    /// <summary>How the clip's states treat time past the end, unless the animation sets another.</summary>
    public WrapMode wrapMode { get; set; }

    /// <summary>Sets (or with null removes) the curve of one value on the object at <paramref name="relativePath"/> below the root.</summary>
    public void SetCurve(string relativePath, AnimatedProperty property, KeyframeCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        var target = FindTarget(relativePath);
        if (target is null)
        {
            if (curve is null)
                return;
            target = new TargetCurves(relativePath);
            _targets.Add(target);
        }
        target.Channels[(int)property] = curve;
    }

    /// <summary>Writes every curve's value at <paramref name="time"/> (clip seconds, not wrapped) onto the objects below <paramref name="root"/>.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        Transform?[]? resolved = null;
        Sample(root.Transform, time, ref resolved);
    }

    /// <summary>
    /// Samples with the targets a player resolved before (one slot per target, made or resized here), so a clip
    /// shared by many objects finds each one's targets once.
    /// </summary>
    internal void Sample(Transform root, float time, ref Transform?[]? resolved)
    {
        if (resolved is null || resolved.Length != _targets.Count)
            resolved = new Transform?[_targets.Count];
        for (var i = 0; i < _targets.Count; i++)
        {
            var target = _targets[i];
            var kept = resolved[i];
            if (kept is null || kept.IsDestroyed || !kept.IsChildOf(root))
                kept = resolved[i] = target.Path.Length == 0 ? root : root.Find(target.Path);
            if (kept is not null)
                target.Apply(kept, time);
        }
    }

    /// <summary>The clip time that <paramref name="time"/> of playing maps to under <paramref name="mode"/>.</summary>
    public static float WrapTime(float time, float length, WrapMode mode)
    {
        if (length <= 0f)
            return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                var looped = time % length;
                return looped < 0f ? looped + length : looped;
            case WrapMode.PingPong:
                var run = time % (2f * length);
                if (run < 0f)
                    run += 2f * length;
                return run <= length ? run : 2f * length - run;
            default:
                return Math.Clamp(time, 0f, length);
        }
    }

    private TargetCurves? FindTarget(string path)
    {
        for (var i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].Path == path)
                return _targets[i];
        }
        return null;
    }

    private float LastKeyTime()
    {
        var last = 0f;
        for (var i = 0; i < _targets.Count; i++)
        {
            foreach (var curve in _targets[i].Channels)
            {
                if (curve is { Length: > 0 })
                    last = Math.Max(last, curve.Keys[curve.Length - 1].time);
            }
        }
        return last;
    }

    /// <summary>The curves of one target object, applied together so partial vectors and colours keep their other parts.</summary>
    private sealed class TargetCurves(string path)
    {
        public string Path { get; } = path;

        public KeyframeCurve?[] Channels { get; } = new KeyframeCurve?[ChannelCount];

        public void Apply(Transform transform, float time)
        {
            if (Any(AnimatedProperty.PositionX))
                transform.LocalPosition = Sample(transform.LocalPosition, AnimatedProperty.PositionX, time);
            if (Any(AnimatedProperty.RotationX))
                transform.LocalEulerAngles = Sample(transform.LocalEulerAngles, AnimatedProperty.RotationX, time);
            if (Any(AnimatedProperty.ScaleX))
                transform.LocalScale = Sample(transform.LocalScale, AnimatedProperty.ScaleX, time);
            if (Channels[(int)AnimatedProperty.Active] is { } active)
                transform.SceneObject.SetActive(active.Evaluate(time) > 0.5f);
            if (Any(AnimatedProperty.ColorR, 4))
                ApplyColor(transform.SceneObject, time);
        }

        private bool Any(AnimatedProperty first, int count = 3)
        {
            for (var i = 0; i < count; i++)
            {
                if (Channels[(int)first + i] is not null)
                    return true;
            }
            return false;
        }

        private Vector3 Sample(Vector3 current, AnimatedProperty first, float time) => new(
            Channels[(int)first]?.Evaluate(time) ?? current.X,
            Channels[(int)first + 1]?.Evaluate(time) ?? current.Y,
            Channels[(int)first + 2]?.Evaluate(time) ?? current.Z);

        private void ApplyColor(SceneObject obj, float time)
        {
            if (obj.GetComponent<Graphic>() is { } graphic)
                graphic.color = SampleColor(graphic.color, time);
            else if (obj.GetComponent<SpriteRenderer>() is { } sprite)
                sprite.color = SampleColor(sprite.color, time);
        }

        private Color SampleColor(Color current, float time) => new(
            Channels[(int)AnimatedProperty.ColorR]?.Evaluate(time) ?? current.R,
            Channels[(int)AnimatedProperty.ColorG]?.Evaluate(time) ?? current.G,
            Channels[(int)AnimatedProperty.ColorB]?.Evaluate(time) ?? current.B,
            Channels[(int)AnimatedProperty.ColorA]?.Evaluate(time) ?? current.A);
    }
}
