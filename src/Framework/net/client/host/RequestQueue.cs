using System.Collections.Concurrent;
using Assets.Network.Interface;
using Assets.Network.Utility;
using TaskFactory = Assets.Network.Utility.TaskFactory;

namespace Assets.Network;

/// <summary>
/// The requests waiting for an answer, per connection and message id. Each added request falls due the host's
/// time-out in whole seconds later; a check on the main thread, queued through the task factory for the second
/// the earliest waiting request falls due, fails every request due by then that is still waiting with 11 (those
/// due together in the reverse of the order they were added) and queues itself again for the next one. So the
/// checks cost one queued action a second, not one per request.
/// </summary>
public sealed class RequestQueue
{
    private readonly Host _host;
    private readonly ConcurrentDictionary<long, WaitingTable<RequestItem>> _dict = new();
    private readonly bool _enableTimeOut;
    private readonly Action _checkTimeouts;
    private readonly List<RequestItem> _waiting = new();
    private readonly List<RequestItem> _due = new();
    private readonly object _checkGate = new();
    private long _checkQueuedFor;
    private TaskFactory? _checkQueuedOn;
    private long _sequence;

    public RequestQueue(Host host, bool enableTimeOut = true)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        _enableTimeOut = enableTimeOut;
        _checkTimeouts = CheckTimeouts;
    }

    public bool TryAdd(IConnection connection, IRequest request, RequestItem.OnSendResponsedHandler? onResponse,
        RequestItem.OnSendFailedHandler? onFailed) =>
        TryAdd(connection, new RequestItem(connection.ConnectionId, request, onResponse, onFailed));

    internal bool TryAdd(IConnection connection, RequestItem item)
    {
        // Get-or-add, so two first requests of one connection share one table and neither is lost.
        var table = _dict.GetOrAdd(connection.ConnectionId, static _ => new WaitingTable<RequestItem>());
        if (_enableTimeOut)
        {
            // Set before the item is in the table, where a check may already look at it.
            item.DueSecond = DateTimeEx.ToSecondsSinceEpoch(DateTimeEx.UtcNow) + _host.Timeout / 1000;
            item.Sequence = Interlocked.Increment(ref _sequence);
        }
        if (table.TryAdd(item) && _enableTimeOut)
            QueueCheck(item.DueSecond);
        return true;
    }

    /// <summary>Removes the connection's table and returns its items; empty when it had none.</summary>
    public List<RequestItem> TryRemove(long connectionId)
    {
        var items = new List<RequestItem>();
        if (_dict.TryRemove(connectionId, out var table))
            table.TakeAll(items);
        return items;
    }

    public RequestItem? TryRemove(long connectionId, int messageId) =>
        _dict.TryGetValue(connectionId, out var table) && table.TryRemove(messageId, out var item) ? item : null;

    // A check already queued for an earlier or the same second covers this one; a task factory made anew has none.
    private void QueueCheck(long dueSecond)
    {
        var factory = TaskFactory.Instance;
        if (IsCovered(dueSecond, factory))
            return;
        lock (_checkGate)
        {
            if (IsCovered(dueSecond, factory))
                return;
            if (!TaskFactory.QueueOnMainThreadAt(_checkTimeouts, dueSecond))
                return;
            Volatile.Write(ref _checkQueuedOn, factory);
            Volatile.Write(ref _checkQueuedFor, dueSecond);
        }
    }

    private bool IsCovered(long dueSecond, TaskFactory? factory)
    {
        var queuedFor = Volatile.Read(ref _checkQueuedFor);
        return queuedFor != 0 && queuedFor <= dueSecond && ReferenceEquals(Volatile.Read(ref _checkQueuedOn), factory);
    }

    private void CheckTimeouts()
    {
        var now = DateTimeEx.ToSecondsSinceEpoch(DateTimeEx.UtcNow);
        lock (_checkGate)
            Volatile.Write(ref _checkQueuedFor, 0);
        var next = long.MaxValue;
        foreach (var table in _dict.Values)
            table.CopyTo(_waiting);
        foreach (var item in _waiting)
        {
            if (item.DueSecond <= now)
                _due.Add(item);
            else
                next = Math.Min(next, item.DueSecond);
        }
        _waiting.Clear();
        _due.Sort(static (a, b) => b.Sequence.CompareTo(a.Sequence));
        try
        {
            foreach (var item in _due)
                FailTimedOut(item);
        }
        finally
        {
            _due.Clear();
            if (next != long.MaxValue)
                QueueCheck(next);
        }
    }

    private void FailTimedOut(RequestItem item)
    {
        if (!_dict.TryGetValue(item.ConnectionId, out var table) || !table.TryRemove(item))
            return;
        // Each failure on its own, as each time-out check was its own action: one that throws stops no other.
        try
        {
            item.Fail(Constants.ErrorCode_11, -1);
        }
        catch (Exception e)
        {
            Logger.Default.LogError("{0}", e);
        }
    }
}
