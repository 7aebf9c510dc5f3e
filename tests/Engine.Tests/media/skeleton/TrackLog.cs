using System.Globalization;

namespace GameEngine.Tests.media.skeleton;

/// <summary>Records the notifications of skeleton tracks as short lines: "start Idle", "event hit@0.25 Attack".</summary>
internal sealed class TrackLog
{
    public TrackLog(SkeletonTracks tracks)
    {
        tracks.Start += e => Lines.Add("start " + e.Animation.Name);
        tracks.Complete += e => Lines.Add("complete " + e.Animation.Name);
        tracks.End += e => Lines.Add("end " + e.Animation.Name);
        tracks.Event += (e, ev) => Lines.Add($"event {ev.Name}@{ev.Time.ToString(CultureInfo.InvariantCulture)} {e.Animation.Name}");
    }

    public List<string> Lines { get; } = new();

    /// <summary>The lines recorded since the last call.</summary>
    public string[] Take()
    {
        var lines = Lines.ToArray();
        Lines.Clear();
        return lines;
    }
}
