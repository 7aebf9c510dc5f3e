using Assets.Network.Interface;

namespace Assets.Network;

/// <summary>
/// Reads one response frame from the start of a received range: null with readlength 0 while the frame is not
/// whole, the message with the frame's length once it is; a malformed frame raises.
/// </summary>
public interface IResponseProtocol
{
    IResponse? Parse(ArraySegment<byte> range, out int readlength);
}
