namespace Assets.Network;

/// <summary>The owner of connections: their buffer size, the shared operation pool, and their events.</summary>
public interface IConnectionHost : IConnectionEvent
{
    int SaeBufferSize { get; }

    ISocketAsyncEventArgsPool SaePool { get; }
}
