using System.Collections.Concurrent;
using Assets.Network.Interface;
using Assets.Network.Utility;
using TaskFactory = Assets.Network.Utility.TaskFactory;

namespace Assets.Network;

/// <summary>
/// The requests waiting for an answer, per connection and message id. Each added request gets a time-out check
/// on the main thread after the host's time-out in whole seconds; it fails the request with 11 when still waiting.
/// </summary>
public sealed class RequestQueue
{
    private readonly Host _host;
    private readonly ConcurrentDictionary<long, ConcurrentDictionary<int, RequestItem>> _dict = new();
    private readonly bool _enableTimeOut;

    public RequestQueue(Host host, bool enableTimeOut = true)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        _enableTimeOut = enableTimeOut;
    }

    public bool TryAdd(IConnection connection, IRequest request, RequestItem.OnSendResponsedHandler? onResponse,
        RequestItem.OnSendFailedHandler? onFailed)
    {
        // Get-or-add, so two first requests of one connection share one table and neither is lost.
        var table = _dict.GetOrAdd(connection.ConnectionId, static _ => new ConcurrentDictionary<int, RequestItem>());
        var item = new RequestItem(connection.ConnectionId, request, onResponse, onFailed);
        table.TryAdd(request.MessageId, item);
        if (_enableTimeOut)
            TaskFactory.QueueOnMainThread(() => CheckTimeout(item), _host.Timeout / 1000);
        return true;
    }

    /// <summary>Removes the connection's table and returns its items; empty when it had none.</summary>
    public List<RequestItem> TryRemove(long connectionId) =>
        _dict.TryRemove(connectionId, out var table) ? [.. table.Values] : [];

    public RequestItem? TryRemove(long connectionId, int messageId) =>
        _dict.TryGetValue(connectionId, out var table) && table.TryRemove(messageId, out var item) ? item : null;

    private void CheckTimeout(RequestItem item)
    {
        if (!_dict.TryGetValue(item.ConnectionId, out var table) || !table.TryRemove(item.Request.MessageId, out var waiting))
            return;
        waiting.OnFailed?.Invoke(Constants.ErrorCode_11, -1);
    }
}
