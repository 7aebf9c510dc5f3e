namespace GameEngine;

/// <summary>
/// The animation state of a skeleton: numbered tracks, each with a current entry, the entry it is mixing out and
/// a queue. <see cref="Update"/> advances the tracks and raises the notifications; <see cref="Apply"/> only poses.
/// Notifications are raised after the tracks are consistent again, each listener guarded, so a listener may start,
/// queue or clear animations. Entries are pooled: starting and queuing allocate nothing in steady state.
/// </summary>
public sealed class SkeletonTracks
{
    private const int MaxPassesPerUpdate = 64;

    /// <summary>Track indices run from 0 below this; a larger one is refused rather than growing the track list without bound.</summary>
    public const int MaxTracks = 1024;

    private readonly List<TrackEntry?> _tracks = new();
    private readonly Stack<TrackEntry> _pool = new();
    private readonly List<TrackNotice> _notices = new();
    private bool _draining;

    public SkeletonTracks(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    public SkeletonData Data { get; }

    /// <summary>Speed of every track.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>The loop clock synchronised loops take their phase from; null for the engine's scaled time.</summary>
    public ILoopClock? Clock { get; set; }

    /// <summary>An entry became its track's current entry.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>An entry reached its animation end: each pass of a loop, once for a one-shot.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>An entry left the tracks (replaced, mixed out, cleared or dropped from the queue); it goes back to the pool after this.</summary>
    public event Action<TrackEntry>? End;

    /// <summary>A timed event key was passed, in time order, also across a loop's wrap.</summary>
    public event Action<TrackEntry, SkeletonEvent>? Event;

    /// <summary>Tracks in use (the highest index set, plus one).</summary>
    public int TrackCount => _tracks.Count;

    /// <summary>The seconds synchronised loops are phased by: the clock's, or the engine's scaled time without one.</summary>
    public float GetCurTime() => Clock?.Seconds ?? Time.time;

    /// <summary>The track's current entry, or null.</summary>
    public TrackEntry? GetCurrent(int trackIndex) => (uint)trackIndex < (uint)_tracks.Count ? _tracks[trackIndex] : null;

    /// <summary>
    /// Replaces the track's entry and drops its queue; the replaced entry mixes out over the pair's mix duration
    /// (none at 0). A loop with <paramref name="isSyncPlay"/> starts at the clock's phase.
    /// </summary>
    /// <exception cref="ArgumentException">The skeleton has no animation of that name.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The track index is negative or not below <see cref="MaxTracks"/>.</exception>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop, bool isSyncPlay = false)
    {
        var animation = FindAnimation(animationName);
        EnsureTrack(trackIndex);
        var entry = Rent(trackIndex, animation, loop, isSyncPlay);
        if (_tracks[trackIndex] is { } current)
        {
            DropQueue(current);
            var mix = current.Wait > 0 ? 0 : Data.GetMix(current.Animation, animation);
            if (mix > 0)
            {
                EndMixingFrom(current);
                entry.MixDuration = mix;
                entry.MixingFrom = current;
            }
            else
            {
                EndWithMixingFrom(current);
            }
        }
        _tracks[trackIndex] = entry;
        entry.TrackTime = entry.TrackLast = StartTime(entry);
        Queue(TrackNoticeKind.Start, entry);
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues an animation after the track's last entry. A delay ≤ 0 becomes delay + (that entry's end − the mix
    /// duration); on an empty track the entry starts after its delay. With <paramref name="checkSameLast"/>, a
    /// one-shot is not queued behind a one-shot of the same animation name, and null is returned.
    /// </summary>
    /// <exception cref="ArgumentException">The skeleton has no animation of that name.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The track index is negative or not below <see cref="MaxTracks"/>.</exception>
    public TrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay, bool isSyncPlay = false, bool checkSameLast = false)
    {
        var animation = FindAnimation(animationName);
        EnsureTrack(trackIndex);
        var last = _tracks[trackIndex];
        while (last?.Next is { } next)
            last = next;
        if (checkSameLast && !loop && last is { Loop: false } && last.Animation.Name == animation.Name)
            return null;
        var entry = Rent(trackIndex, animation, loop, isSyncPlay);
        if (last is null)
        {
            entry.Delay = entry.Wait = MathF.Max(0, delay);
            _tracks[trackIndex] = entry;
            entry.TrackTime = entry.TrackLast = StartTime(entry);
            Queue(TrackNoticeKind.Start, entry);
        }
        else
        {
            entry.MixDuration = Data.GetMix(last.Animation, animation);
            entry.Delay = delay > 0 ? delay : QueuedStart(last, delay, entry.MixDuration);
            last.Next = entry;
        }
        Drain();
        return entry;
    }

    /// <summary>Ends the track's entries: the current one, the one it mixes out and the queue.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (GetCurrent(trackIndex) is not { } current)
            return;
        DropQueue(current);
        EndWithMixingFrom(current);
        _tracks[trackIndex] = null;
        Drain();
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i] is not { } current)
                continue;
            DropQueue(current);
            EndWithMixingFrom(current);
            _tracks[i] = null;
        }
        Drain();
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds times the time scales, then raises what happened.</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (var i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i] is not { } entry)
                continue;
            var d = delta;
            if (entry.Wait > 0)
            {
                entry.Wait -= d;
                if (entry.Wait > 0)
                    continue;
                d = -entry.Wait;
                entry.Wait = 0;
                if (entry.Loop && entry.IsSyncPlay)
                {
                    // The clock's phase is already now's: the wait's overshoot is not added on top.
                    entry.TrackTime = entry.TrackLast = StartTime(entry);
                    d = 0;
                }
            }
            if (entry.MixingFrom is { } from)
            {
                Advance(from, d * from.TimeScale);
                entry.MixTime += d;
                if (entry.MixTime >= entry.MixDuration)
                {
                    entry.MixingFrom = null;
                    Queue(TrackNoticeKind.End, from);
                }
            }
            Advance(entry, d * entry.TimeScale);
            while (entry.Next is { } next && entry.TrackTime >= next.Delay)
            {
                entry.Next = null;
                _tracks[i] = next;
                BecomeCurrent(next, entry, entry.TrackTime - next.Delay);
                entry = next;
            }
        }
        Drain();
    }

    /// <summary>
    /// Poses the skeleton: setup pose, then per track from 0 upwards the entry mixing out and then the entry, at
    /// alpha = min(1, mix time / mix duration) while it mixes in; higher tracks win where they key the same property.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        if (!ReferenceEquals(skeleton.Data, Data))
            throw new ArgumentException("The skeleton is posed from other skeleton data than these tracks.", nameof(skeleton));
        skeleton.SetToSetupPose();
        for (var i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i] is not { Wait: <= 0 } entry)
                continue;
            var alpha = 1f;
            if (entry.MixingFrom is { } from)
            {
                from.Animation.Apply(skeleton, from.AnimationTime, 1);
                alpha = entry.MixDuration > 0 ? MathF.Min(1, entry.MixTime / entry.MixDuration) : 1;
            }
            entry.Animation.Apply(skeleton, entry.AnimationTime, alpha);
        }
    }

    /// <summary>
    /// Scanning the tracks from 0 upward, the first entry still playing: one whose queued next entry is not yet due
    /// (its last track time minus the next entry's delay is below 0), or one with no next entry that loops, has not
    /// played to its animation end, or is still mixing from an earlier entry; null when there is none.
    /// </summary>
    public TrackEntry? GetCurrentTrack()
    {
        for (var i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i] is not { } entry)
                continue;
            if (entry.Next is { } next)
            {
                if (entry.TrackLast - next.Delay < 0)
                    return entry;
            }
            else if (entry.Loop || entry.TrackLast < entry.AnimationEnd || entry.MixingFrom is not null)
            {
                return entry;
            }
        }
        return null;
    }

    private SkeletonAnimation FindAnimation(string animationName)
    {
        ArgumentNullException.ThrowIfNull(animationName);
        return Data.FindAnimation(animationName)
            ?? throw new ArgumentException($"Skeleton '{Data.Name}' has no animation '{animationName}'.", nameof(animationName));
    }

    private void EnsureTrack(int trackIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(trackIndex, MaxTracks);
        while (_tracks.Count <= trackIndex)
            _tracks.Add(null);
    }

    private TrackEntry Rent(int trackIndex, SkeletonAnimation animation, bool loop, bool isSyncPlay)
    {
        var entry = _pool.Count > 0 ? _pool.Pop() : new TrackEntry();
        entry.Reset(trackIndex, animation, loop, isSyncPlay);
        return entry;
    }

    /// <summary>0, or for a synchronised loop (clock ms fmod duration ms) / 1000, so all such loops show one phase.</summary>
    private float StartTime(TrackEntry entry)
    {
        var d = entry.AnimationEnd;
        if (!entry.Loop || !entry.IsSyncPlay || d <= 0)
            return 0;
        return (float)(GetCurTime() * 1000.0 % (d * 1000.0) / 1000.0);
    }

    // The predecessor's end: the animation end, or for a loop the end of the pass it is in; a one-shot already
    // past its end lets the new entry start at the next update instead of in the past.
    private static float QueuedStart(TrackEntry last, float delay, float mix)
    {
        var d = last.AnimationEnd;
        if (!last.Loop && last.TrackTime >= d && last.Wait <= 0 && !last.Fresh)
            return last.TrackTime;
        var end = last.Loop && d > 0 ? (float)((Math.Floor(last.TrackTime / (double)d) + 1) * d) : d;
        return MathF.Max(0, delay + end - mix);
    }

    private void BecomeCurrent(TrackEntry entry, TrackEntry previous, float overshoot)
    {
        if (entry.MixDuration > 0)
        {
            EndMixingFrom(previous);
            entry.MixingFrom = previous;
            entry.MixTime = overshoot;
        }
        else
        {
            EndWithMixingFrom(previous);
        }
        var start = entry.Loop && entry.IsSyncPlay ? StartTime(entry) : 0;
        Queue(TrackNoticeKind.Start, entry);
        entry.TrackLast = start;
        entry.TrackTime = entry.Loop && entry.IsSyncPlay ? start : overshoot;
        entry.Fresh = false;
        RaiseKeys(entry, start, entry.TrackTime, inclusive: true);
    }

    private void Advance(TrackEntry entry, float delta)
    {
        var last = entry.TrackTime;
        var now = last + delta;
        entry.TrackLast = last;
        entry.TrackTime = now;
        RaiseKeys(entry, last, now, entry.Fresh);
        entry.Fresh = false;
    }

    /// <summary>Queues the events and completions of the track time from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private void RaiseKeys(TrackEntry entry, float from, float to, bool inclusive)
    {
        if (to < from || (to == from && !inclusive))
            return;
        var d = entry.AnimationEnd;
        if (!entry.Loop || d <= 0)
        {
            if (from <= d)
                RaiseEvents(entry, from, MathF.Min(to, d), inclusive);
            if (entry.Loop)
            {
                Queue(TrackNoticeKind.Complete, entry);
            }
            else if (!entry.CompleteRaised && to >= d)
            {
                entry.CompleteRaised = true;
                Queue(TrackNoticeKind.Complete, entry);
            }
            return;
        }
        var firstPass = Math.Floor(from / (double)d);
        var lastPass = Math.Floor(to / (double)d);
        // A loop far shorter than the step (a near-zero duration, a huge time scale) would queue notices for
        // countless passes inside one frame: only the last passes of an update are raised.
        var skipped = lastPass - firstPass > MaxPassesPerUpdate;
        var passes = skipped ? MaxPassesPerUpdate : (int)(lastPass - firstPass);
        for (var k = 0; k <= passes; k++)
        {
            var passStart = (lastPass - passes + k) * d;
            var first = k == 0 && !skipped;
            var lo = first ? (float)(from - passStart) : 0;
            var hi = k == passes ? (float)(to - passStart) : d;
            RaiseEvents(entry, lo, hi, !first || inclusive);
            if (k < passes)
                Queue(TrackNoticeKind.Complete, entry);
        }
    }

    private void RaiseEvents(TrackEntry entry, float lo, float hi, bool inclusive)
    {
        var animation = entry.Animation;
        for (var i = animation.FirstEventFrom(lo, exclusive: !inclusive); i < animation.EventCount; i++)
        {
            var e = animation.EventAt(i);
            if (e.Time > hi)
                break;
            _notices.Add(new TrackNotice(TrackNoticeKind.Event, entry, e));
        }
    }

    private void DropQueue(TrackEntry entry)
    {
        var next = entry.Next;
        entry.Next = null;
        while (next is not null)
        {
            var after = next.Next;
            next.Next = null;
            Queue(TrackNoticeKind.End, next);
            next = after;
        }
    }

    private void EndMixingFrom(TrackEntry entry)
    {
        if (entry.MixingFrom is { } older)
        {
            entry.MixingFrom = null;
            Queue(TrackNoticeKind.End, older);
        }
    }

    private void EndWithMixingFrom(TrackEntry entry)
    {
        EndMixingFrom(entry);
        Queue(TrackNoticeKind.End, entry);
    }

    private void Queue(TrackNoticeKind kind, TrackEntry entry)
    {
        if (kind == TrackNoticeKind.End)
        {
            if (entry.Ended)
                return;
            entry.Ended = true;
        }
        _notices.Add(new TrackNotice(kind, entry, null));
    }

    private void Drain()
    {
        if (_draining)
            return;
        _draining = true;
        try
        {
            // Listeners may start or clear animations; what they cause is appended and raised in this same pass.
            for (var i = 0; i < _notices.Count; i++)
            {
                var notice = _notices[i];
                var entry = notice.Entry;
                switch (notice.Kind)
                {
                    case TrackNoticeKind.Start:
                        Guarded.InvokeEach(Start, entry);
                        break;
                    case TrackNoticeKind.Event:
                        Guarded.InvokeEach(Event, entry, notice.Event!);
                        break;
                    case TrackNoticeKind.Complete:
                        Guarded.InvokeEach(Complete, entry);
                        break;
                    case TrackNoticeKind.End:
                        Guarded.InvokeEach(End, entry);
                        entry.Release();
                        _pool.Push(entry);
                        break;
                }
            }
        }
        finally
        {
            _notices.Clear();
            _draining = false;
        }
    }
}
