namespace GameEngine;

/// <summary>A named animation: keyed timelines over bones and slots, and timed events.</summary>
public sealed class SkeletonAnimation
{
    private readonly SkeletonTimeline[] _timelines;
    private readonly SkeletonEvent[] _events;

    internal SkeletonAnimation(int index, string name, float duration, SkeletonTimeline[] timelines, SkeletonEvent[] events)
    {
        Index = index;
        Name = name;
        Duration = duration;
        _timelines = timelines;
        _events = events;
    }

    /// <summary>The animation's place in the data's order.</summary>
    public int Index { get; }

    public string Name { get; }

    public float Duration { get; }

    /// <summary>The timed events in time order.</summary>
    public IReadOnlyList<SkeletonEvent> Events => _events;

    /// <summary>Poses the skeleton at the animation time, blending from what it holds by <paramref name="alpha"/> (0 to 1).</summary>
    public void Apply(Skeleton skeleton, float time, float alpha)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        foreach (var timeline in _timelines)
            timeline.Apply(skeleton, time, alpha);
    }

    /// <summary>The first event index with a time at or after <paramref name="time"/> (strictly after when <paramref name="exclusive"/>).</summary>
    internal int FirstEventFrom(float time, bool exclusive)
    {
        int lo = 0, hi = _events.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            var t = _events[mid].Time;
            if (exclusive ? t <= time : t < time)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    internal SkeletonEvent EventAt(int index) => _events[index];

    internal int EventCount => _events.Length;
}
