namespace Assets.Transport.Interface;

/// <summary>Turns requests into frames and received frames into responses.</summary>
public interface IClientCodec
{
    byte[] EncodeRequest(IRequest request);

    /// <summary>The response the buffer begins with, or null while it does not hold a whole frame.</summary>
    IResponse? DecodeResponse(byte[] buffer);
}
