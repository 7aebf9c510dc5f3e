namespace Assets.Transport.Kcp;

/// <summary>The first byte of every KCP-kind datagram: connect, accepted, disconnect, data.</summary>
public static class KcpProtocolType
{
    public const byte SYN = 1;
    public const byte ACK = 2;
    public const byte FIN = 3;
    public const byte MSG = 4;
}
