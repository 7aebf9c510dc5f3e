using Assets.Network.Interface;

namespace Assets.Network;

/// <summary>Turns a request into its frame.</summary>
public interface IRequestProtocol
{
    IPacket Build(IRequest request);
}
