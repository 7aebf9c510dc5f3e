namespace GameEngine;

/// <summary>A state of an <see cref="AnimatorController"/>: a name, the clip it plays and its speed.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        motion = clip;
        this.speed = speed;
    }

    public string name { get; }

    public AnimationClip? motion { get; set; }

    public float speed { get; set; }
}
