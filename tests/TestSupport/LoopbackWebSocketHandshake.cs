namespace TestSupport;

/// <summary>How a <see cref="LoopbackWebSocketServer"/> answers an opening handshake.</summary>
public enum LoopbackWebSocketHandshake
{
    /// <summary>Upgrades the connection (101).</summary>
    Accept,

    /// <summary>Answers 400 and closes.</summary>
    Refuse,

    /// <summary>Reads the request and never answers.</summary>
    Stall,
}
