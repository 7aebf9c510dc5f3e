namespace Assets.Transport;

/// <summary>
/// A channel over a WebSocket client connection. Its events arrive on the main thread. Once open it counts as
/// accepted, which decides how a later client error is reported: error 4 after the open, a failed connect before.
/// </summary>
public class WChannel : AChannel
{
    /// <summary>The largest valid frame (L of 65536) with its 4-byte length prefix; a larger message breaks the connection.</summary>
    public const int MaxMessageBytes = GameCodec.MaxLength + 4;

    private readonly WebSocketClient socket;

    /// <exception cref="ArgumentException">The address is not a ws or wss address; no channel id was taken.</exception>
    public WChannel(string url, AService service) : this(new WebSocketClient(url) { MaxMessageBytes = MaxMessageBytes }, service)
    {
    }

    // The client checks the address before the base takes the next channel id from the shared sequence.
    private WChannel(WebSocketClient socket, AService service) : base(service, ChannelType.Connect)
    {
        this.socket = socket;
        socket.Opened += OnOpened;
        socket.BinaryMessage += OnRead;
        socket.TextMessage += OnTextMessage;
        socket.Closed += OnClosed;
        socket.Error += OnSocketError;
    }

    public override bool Connected => socket.ReadyState == WebSocketReadyState.Open;

    public override void Start()
    {
        if (!Connected)
            socket.Connect();
    }

    public override void Send(byte[] bytes)
    {
        if (!Connected || Disposed)
        {
            OnError(ErrorCode.ERR_SocketCantSend);
            return;
        }
        socket.Send(bytes);
    }

    public override void Dispose()
    {
        if (Disposed)
            return;
        base.Dispose();
        try
        {
            socket.Close();
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    private void OnOpened()
    {
        ChannelType = ChannelType.Accept;
        OnConnected(true);
    }

    private static void OnTextMessage(string text) => Log.Info("Receive ws text message " + text);

    private void OnClosed(int status, string reason) => OnError(ErrorCode.ERR_PeerDisconnect);

    private void OnSocketError(string message)
    {
        Log.Warning("WebSocket error: " + message);
        if (ChannelType != ChannelType.Connect)
            OnError(ErrorCode.ERR_SocketError);
        else
            OnConnected(false);
    }
}
