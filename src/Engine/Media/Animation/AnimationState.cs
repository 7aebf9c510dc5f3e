namespace GameEngine;

/// <summary>One clip of a <see cref="LegacyAnimation"/> under a name: whether it plays, its time, speed and wrap mode.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip, WrapMode wrapMode)
    {
        this.name = name;
        this.clip = clip;
        this.wrapMode = wrapMode;
    }

    public string name { get; }

    public AnimationClip clip { get; }

    /// <summary>Whether the state plays (advances and is sampled each frame).</summary>
    public bool enabled { get; set; }

    /// <summary>Seconds played; past the length it wraps by <see cref="wrapMode"/>. Writable, to jump.</summary>
    public float time { get; set; }

    public float speed { get; set; } = 1f;

    public WrapMode wrapMode { get; set; }

    public float length => clip.length;

    /// <summary>The clip's targets found below the animation's object.</summary>
    internal Transform?[]? Targets;

    /// <summary>The time as a fraction of the length.</summary>
    public float normalizedTime
    {
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }
}
