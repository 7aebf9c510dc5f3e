using System.Buffers;
using System.Buffers.Binary;

namespace GameEngine;

/// <summary>One KCP segment: its header fields, its send state and its data in a pooled array.</summary>
internal sealed class KcpSegment
{
    public const int HeaderSize = 24;

    public byte Cmd;
    public byte Frg;
    public ushort Wnd;
    public uint Ts;
    public uint Sn;
    public uint Una;
    public int Len;
    public uint ResendTs;
    public uint Rto;
    public uint FastAck;
    public uint Xmit;
    public byte[] Data = [];

    public ReadOnlySpan<byte> Payload => Data.AsSpan(0, Len);

    /// <summary>Takes a pooled array for <paramref name="length"/> data bytes and clears the send state.</summary>
    public void Reset(int length)
    {
        if (Data.Length < length)
        {
            Release();
            Data = ArrayPool<byte>.Shared.Rent(length);
        }
        Len = length;
        Cmd = Frg = 0;
        Wnd = 0;
        Ts = Sn = Una = ResendTs = Rto = FastAck = Xmit = 0;
    }

    public void Release()
    {
        if (Data.Length > 0)
            ArrayPool<byte>.Shared.Return(Data);
        Data = [];
        Len = 0;
    }

    /// <summary>Writes the 24-byte little-endian header with <paramref name="conv"/> and the data after it.</summary>
    public static void WriteHeader(Span<byte> target, uint conv, byte cmd, byte frg, ushort wnd, uint ts, uint sn, uint una, int len)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(target, conv);
        target[4] = cmd;
        target[5] = frg;
        BinaryPrimitives.WriteUInt16LittleEndian(target[6..], wnd);
        BinaryPrimitives.WriteUInt32LittleEndian(target[8..], ts);
        BinaryPrimitives.WriteUInt32LittleEndian(target[12..], sn);
        BinaryPrimitives.WriteUInt32LittleEndian(target[16..], una);
        BinaryPrimitives.WriteUInt32LittleEndian(target[20..], (uint)len);
    }
}
