using System.Buffers;

namespace GameEngine;

/// <summary>What a <see cref="KcpConversation"/> instance calls: the sink for the datagrams it emits and the source of its buffers.</summary>
public interface IKcpCallback
{
    /// <summary>Transmits the first <paramref name="count"/> bytes of <paramref name="buffer"/>; the callee owns the buffer from here and disposes it.</summary>
    void Output(IMemoryOwner<byte> buffer, int count);

    /// <summary>A buffer of at least <paramref name="length"/> bytes, for an outgoing datagram or a received message.</summary>
    IMemoryOwner<byte> RentBuffer(int length);
}
