using System.Net.Sockets;

namespace Assets.Network;

/// <summary>Socket operation records with their buffers, shared by a host's connections.</summary>
public interface ISocketAsyncEventArgsPool
{
    /// <summary>An idle record whose buffer window is its whole buffer.</summary>
    SocketAsyncEventArgs Acquire();

    void Release(SocketAsyncEventArgs record);
}
