namespace GameEngine;

/// <summary>A clip an animator's layer currently plays, with its weight.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip clip, float weight);
