namespace Assets.Transport;

/// <summary>How a channel came to be, and whether it is closed.</summary>
public enum ChannelType
{
    /// <summary>Opened by this side.</summary>
    Connect = 0,

    /// <summary>Accepted from a listener; a WebSocket channel also switches to it once its connection is open.</summary>
    Accept = 1,

    /// <summary>Disposed.</summary>
    Close = 2,
}
