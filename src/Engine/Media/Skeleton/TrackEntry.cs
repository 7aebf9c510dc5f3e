namespace GameEngine;

/// <summary>
/// One animation playing or queued on a track of <see cref="SkeletonTracks"/>. Entries are pooled: an entry goes
/// back to the pool after its End notification and must not be kept past it.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry()
    {
    }

    public SkeletonAnimation Animation { get; private set; } = null!;

    public int TrackIndex { get; private set; }

    public bool Loop { get; private set; }

    /// <summary>For a queued entry, the predecessor's track time at which it starts; on an empty track, the wait before it starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds the entry has played, from its start (or its synchronised phase).</summary>
    public float TrackTime { get; internal set; }

    /// <summary>The track time when the last update began.</summary>
    public float TrackLast { get; internal set; }

    public float AnimationEnd => Animation.Duration;

    /// <summary>True once the track time has reached the animation end.</summary>
    public bool IsComplete => TrackTime >= AnimationEnd;

    /// <summary>The time over which the entry mixes in from the one it replaced.</summary>
    public float MixDuration { get; internal set; }

    public float MixTime { get; internal set; }

    /// <summary>The entry this one replaced, still mixing out; null once the mix is done.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The entry queued after this one.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The entry's own speed, on top of the tracks' time scale.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>The time into the animation: the track time modulo the duration for a loop, held at the end for a one-shot.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            var t = MathF.Max(0, TrackTime);
            if (!Loop || d <= 0)
                return MathF.Min(t, d);
            // Floor rather than fmod: the library call would cost more than the rest of the lookup.
            double time = t, duration = d;
            return (float)(time - duration * Math.Floor(time / duration));
        }
    }

    internal bool IsSyncPlay { get; private set; }

    /// <summary>Wait left before an entry added to an empty track starts; it poses nothing meanwhile.</summary>
    internal float Wait { get; set; }

    /// <summary>Not advanced yet: its first update fires keys at its start time too.</summary>
    internal bool Fresh { get; set; }

    internal bool CompleteRaised { get; set; }

    internal bool Ended { get; set; }

    internal void Reset(int trackIndex, SkeletonAnimation animation, bool loop, bool isSyncPlay)
    {
        Animation = animation;
        TrackIndex = trackIndex;
        Loop = loop;
        IsSyncPlay = isSyncPlay;
        Delay = TrackTime = TrackLast = MixDuration = MixTime = Wait = 0;
        TimeScale = 1;
        MixingFrom = Next = null;
        Fresh = true;
        CompleteRaised = Ended = false;
    }

    internal void Release()
    {
        MixingFrom = Next = null;
        Animation = null!;
    }

    public override string ToString() => Animation?.Name ?? "(released)";
}
