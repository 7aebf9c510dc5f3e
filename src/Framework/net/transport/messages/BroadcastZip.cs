namespace Assets.Transport;

/// <summary>A broadcast whose body is inflated when it is gzip; it reports itself as a plain broadcast.</summary>
public class BroadcastZip : Broadcast
{
    /// <exception cref="InvalidDataException">The gzip body is damaged or inflates past <see cref="GameCodec.MaxInflatedBodyLength"/>.</exception>
    public BroadcastZip(int commandId, byte[] data) : base(commandId, GameCompress.DeCompress(data, GameCodec.MaxInflatedBodyLength))
    {
    }
}
