using System.Collections.Concurrent;

namespace Assets.Transport;

/// <summary>
/// A session's waiting requests in the order their waits run out, checked once a frame on the main thread: one
/// first-in first-out line per time-out value, since requests of one time-out sent later run out later (scaled
/// frame time only moves forward). Each frame the finished items at the front of a line are dropped and a front
/// whose wait ran out is handed on, so the check costs nothing per waiting request and nothing is allocated per
/// request. Requests sent from another thread join the lines at the next check.
/// </summary>
internal sealed class RequestTimeouts
{
    // Lines of time-outs no longer used are dropped beyond this many, so odd time-outs cannot pile up lines.
    private const int KeptLines = 4;

    private readonly List<Line> lines = new();
    private readonly ConcurrentQueue<Session.RequestItem> fromOtherThreads = new();

    /// <summary>Starts the item's wait of <paramref name="timeoutMs"/> milliseconds of scaled frame time (0 or less: the next frame).</summary>
    public void Add(Session.RequestItem item, int timeoutMs)
    {
        item.TimeoutMs = timeoutMs;
        item.Deadline = Time.TimeAsDouble + Math.Max(0, timeoutMs) / 1000.0;
        item.DueFrame = Time.frameCount + 1;
        if (MainThread.IsCurrent)
            Join(item);
        else
            fromOtherThreads.Enqueue(item);
    }

    /// <summary>The next item whose wait ran out, taken out of its line; null when none has. Main thread.</summary>
    public Session.RequestItem? TakeExpired()
    {
        while (fromOtherThreads.TryDequeue(out var joining))
            Join(joining);
        var now = Time.TimeAsDouble;
        var frame = Time.frameCount;
        for (var i = lines.Count - 1; i >= 0; i--)
        {
            var line = lines[i];
            while (line.First is { } first)
            {
                var expired = !first.IsCompleted && frame >= first.DueFrame && now >= first.Deadline;
                if (!first.IsCompleted && !expired)
                    break;
                line.First = first.NextWaiting;
                first.NextWaiting = null;
                if (line.First == null)
                    line.Last = null;
                if (expired)
                    return first;
            }
            if (line.First == null && lines.Count > KeptLines)
                lines.RemoveAt(i);
        }
        return null;
    }

    private void Join(Session.RequestItem item)
    {
        var line = LineFor(item.TimeoutMs);
        if (line.Last == null)
            line.First = item;
        else
            line.Last.NextWaiting = item;
        line.Last = item;
    }

    private Line LineFor(int timeoutMs)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].TimeoutMs == timeoutMs)
                return lines[i];
        }
        var line = new Line(timeoutMs);
        lines.Add(line);
        return line;
    }

    private sealed class Line(int timeoutMs)
    {
        public int TimeoutMs { get; } = timeoutMs;

        public Session.RequestItem? First { get; set; }

        public Session.RequestItem? Last { get; set; }
    }
}
