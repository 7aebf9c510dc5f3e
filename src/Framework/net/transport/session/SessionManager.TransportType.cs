namespace Assets.Transport;

public partial class SessionManager
{
    /// <summary>The channel kind a session is connected over.</summary>
    public enum TransportType
    {
        Tcp = 0,
        Kcp = 1,
        WebSocket = 2,
    }
}
