namespace Assets.Transport;

/// <summary>A broadcast whose body is inflated when it is gzip; it reports itself as a plain broadcast.</summary>
public class BroadcastZip : Broadcast
{
    /// <exception cref="InvalidDataException">The gzip body is damaged or inflates past <see cref="GameCodec.MaxInflatedBodyLength"/>.</exception>
    public BroadcastZip(int commandId, byte[] data) : base(commandId, GameCompress.DeCompress(data, GameCodec.MaxInflatedBodyLength))
    {
    }

    /// <summary>A broadcast read from its frame: a gzip body is inflated where it lies in the received buffer, any other body copied out.</summary>
    /// <exception cref="InvalidDataException">The gzip body is damaged or inflates past <see cref="GameCodec.MaxInflatedBodyLength"/>.</exception>
    internal BroadcastZip(int commandId, ReadOnlyMemory<byte> body) : base(commandId, GameCompress.DeCompress(body, GameCodec.MaxInflatedBodyLength))
    {
    }
}
