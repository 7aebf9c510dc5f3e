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

    public IRequest Request { get; }

    public IPacket Packet { get; }
}
