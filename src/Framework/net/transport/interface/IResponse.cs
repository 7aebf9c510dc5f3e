namespace Assets.Transport.Interface;

/// <summary>A message the server sends: an answer, a pong or a broadcast.</summary>
public interface IResponse : IMessage
{
    int ErrorCode { get; }

    int Length { get; }

    long ResponeTime { get; set; }
}
