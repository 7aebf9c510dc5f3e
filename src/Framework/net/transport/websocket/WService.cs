using System.Collections.Concurrent;
using System.Net;

namespace Assets.Transport;

/// <summary>Makes WebSocket channels for ws and wss addresses and keeps them by id; it has no per-frame work.</summary>
public class WService : AService
{
    private readonly ConcurrentDictionary<uint, WChannel> channels = new();

    /// <summary>WebSocket channels are made from addresses only.</summary>
    public override AChannel ConnectChannel(IPEndPoint ipEndPoint) =>
        throw new NotImplementedException("A WebSocket channel is connected by address, not by end point.");

    /// <summary>A new channel for the address, not yet started.</summary>
    public override AChannel ConnectChannel(string address)
    {
        var channel = new WChannel(address, this);
        channels[channel.Id] = channel;
        return channel;
    }

    public override AChannel? GetChannel(uint id) => channels.TryGetValue(id, out var channel) ? channel : null;

    public override void Remove(uint channelId) => channels.TryRemove(channelId, out _);

    public override void Update()
    {
    }
}
