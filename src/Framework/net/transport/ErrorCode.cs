namespace Assets.Transport;

/// <summary>The transport error codes carried in response frames and the layer's error callbacks.</summary>
public static class ErrorCode
{
    public const int ERR_Success = 0;
    public const int ERR_ManualDisconnect = 1;
    public const int ERR_ConnectFailed = 2;
    public const int ERR_ConnectTimeout = 3;
    public const int ERR_SocketError = 4;
    public const int ERR_PeerDisconnect = 5;
    public const int ERR_InvalidData = 6;
    public const int ERR_SocketCantSend = 10;
    public const int ERR_SocketTimeout = 11;
    public const int ERR_KcpWaitSendSizeTooLarge = 15;
    public const int ERR_KcpSendFailed = 16;
}
