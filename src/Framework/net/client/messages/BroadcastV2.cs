using Assets.Network.Interface;

namespace Assets.Network;

/// <summary>
/// A broadcast whose body came gzipped; it holds the inflated body. Through <see cref="IMessage"/> it answers
/// <see cref="Interface.MessageType.Broadcast"/>, as its base does.
/// </summary>
public sealed class BroadcastV2 : Broadcast
{
    public BroadcastV2(int commandId, byte[] data)
        : base(commandId, GameCompress.DeCompress(data, ResponseProtocol.MaxInflatedBodyLength))
    {
    }

    /// <summary>A broadcast read from its frame: a gzip body is inflated where it lies in the received bytes, any other body copied out.</summary>
    internal BroadcastV2(int commandId, ReadOnlyMemory<byte> body)
        : base(commandId, GameCompress.DeCompress(body, ResponseProtocol.MaxInflatedBodyLength))
    {
    }

    public new MessageType MessageType => MessageType.BroadcastV2;
}
