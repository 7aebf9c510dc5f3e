namespace Assets.Network.Interface;

/// <summary>A message from the server, with its error code and the time it was answered.</summary>
public interface IResponse : IMessage
{
    int ErrorCode { get; }

    long ResponeTime { get; set; }
}
