using Assets.Network.Interface;

namespace Assets.Network;

/// <summary>A request and its frame in a connection's send queue.</summary>
public sealed class SendingItem
{
    public SendingItem(IRequest request, IPacket packet)
    {
        Request = request;
        Packet = packet;
    }

    public IRequest Request { get; private set; }

    public IPacket Packet { get; }

    /// <summary>The length of its frame: a packet the connection reuses may hold it at the start of a longer array.</summary>
    internal int FrameLength => Packet is Packet pooled ? pooled.Length : Packet.Payload.Length;

    /// <summary>Carries another request, its frame to be written into the same packet; a connection's reuse.</summary>
    internal void Reuse(IRequest request) => Request = request;
}
