namespace Assets.Transport.Tcp;

/// <summary>Widths and offsets of the TCP layer's length-prefixed packets.</summary>
public static class TPacket
{
    public const int PacketSizeLength2 = 2;
    public const int PacketSizeLength4 = 4;
    public const int MinPacketSize = 2;
    public const int OpcodeIndex = 0;
    public const int MessageIndex = 4;
}
