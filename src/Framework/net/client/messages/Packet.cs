using Assets.Network.Utility;

namespace Assets.Network;

/// <summary>A built frame and its send progress; stamped with the stack's clock when built.</summary>
public sealed class Packet : IPacket
{
    private byte[] _payload;

    public Packet(byte[] payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        _payload = payload;
        Length = payload.Length;
        CreatedTime = DateTimeEx.UtcNow;
    }

    public int SentSize { get; set; }

    public DateTime CreatedTime { get; private set; }

    /// <summary>The whole frame; a packet a connection reuses may hold it at the start of a longer array (see <see cref="Length"/>).</summary>
    public byte[] Payload => _payload;

    public bool IsSent => SentSize == Length;

    /// <summary>The frame's length in bytes.</summary>
    internal int Length { get; private set; }

    /// <summary>Holds a new frame of <paramref name="length"/> bytes, written into the span returned; the array grows when it must.</summary>
    internal Span<byte> Reuse(int length)
    {
        if (_payload.Length < length)
            _payload = new byte[Math.Max(length, _payload.Length * 2)];
        Length = length;
        SentSize = 0;
        CreatedTime = DateTimeEx.UtcNow;
        return _payload.AsSpan(0, length);
    }
}
