namespace GameEngine;

/// <summary>One keyed property of an animation, applied to a skeleton at an animation time.</summary>
internal abstract class SkeletonTimeline
{
    /// <summary>The time of the last key.</summary>
    public abstract float LastTime { get; }

    /// <summary>Sets the property to its value at <paramref name="time"/>, blending from the current value by <paramref name="alpha"/>.</summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha);
}
