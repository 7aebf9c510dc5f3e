using Assets.Network.Utility;

namespace Assets.Network;

/// <summary>A built frame and its send progress; stamped with the stack's clock when built.</summary>
public sealed class Packet : IPacket
{
    public Packet(byte[] payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        Payload = payload;
        CreatedTime = DateTimeEx.UtcNow;
    }

    public int SentSize { get; set; }

    public DateTime CreatedTime { get; }

    public byte[] Payload { get; }

    public bool IsSent => SentSize == Payload.Length;
}
