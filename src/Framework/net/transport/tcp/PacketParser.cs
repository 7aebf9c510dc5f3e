using System.Buffers;
using System.Buffers.Binary;
using Assets.Transport.Utility;

namespace Assets.Transport.Tcp;

/// <summary>
/// Cuts a byte stream into packets by their little-endian length prefix (2 bytes unsigned or 4 bytes signed). A ready
/// packet starts with its own prefix and lives in an array rented from <see cref="ArrayPool{T}.Shared"/>, which may be
/// longer than the packet; its taker returns it.
/// </summary>
public class PacketParser
{
    /// <summary>The largest body a 4-byte prefix may announce.</summary>
    public const int MaxPacketSize = 0xFFFF0;

    private readonly CircularBuffer buffer;
    private int packetSize;
    private ParserState state;
    private bool isOK;
    private readonly int packetSizeLength;
    private byte[]? packet;
    private readonly byte[] lengthCache;

    public PacketParser(int packetSizeLength, CircularBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        this.packetSizeLength = packetSizeLength;
        this.buffer = buffer;
        lengthCache = new byte[Math.Max(packetSizeLength, 0)];
    }

    /// <summary>True when a whole packet is ready; raises on a malformed prefix.</summary>
    public bool Parse()
    {
        if (isOK)
            return true;
        if (state == ParserState.PacketSize)
        {
            if (buffer.Length < packetSizeLength)
                return isOK;
            ReadWhole(lengthCache, 0, packetSizeLength);
            packetSize = packetSizeLength switch
            {
                TPacket.PacketSizeLength2 => BinaryPrimitives.ReadUInt16LittleEndian(lengthCache),
                TPacket.PacketSizeLength4 => BinaryPrimitives.ReadInt32LittleEndian(lengthCache),
                _ => throw new InvalidOperationException("packet size byte count must be 2 or 4!"),
            };
            if (packetSize < TPacket.MinPacketSize || (packetSizeLength == TPacket.PacketSizeLength4 && packetSize > MaxPacketSize))
                throw new InvalidOperationException($"recv packet size error: {packetSize}");
            state = ParserState.PacketBody;
        }
        if (buffer.Length < packetSize)
            return false;
        packet = ArrayPool<byte>.Shared.Rent(packetSizeLength + packetSize);
        lengthCache.CopyTo(packet, 0);
        ReadWhole(packet, packetSizeLength, packetSize);
        isOK = true;
        state = ParserState.PacketSize;
        return true;
    }

    // Callers have checked that the buffer holds the bytes, so a short read is a broken buffer.
    private void ReadWhole(byte[] target, int offset, int count)
    {
        if (buffer.Read(target, offset, count) != count)
            throw new InvalidOperationException("The receive buffer returned fewer bytes than it holds.");
    }

    /// <summary>The ready packet; the next <see cref="Parse"/> looks for a new one.</summary>
    public byte[] GetPacket()
    {
        isOK = false;
        var ready = packet ?? throw new InvalidOperationException("No packet is ready.");
        packet = null;
        return ready;
    }
}
