namespace GameEngine;

/// <summary>Where a <see cref="WebSocketClient"/>'s connection stands, as the main thread sees it.</summary>
public enum WebSocketReadyState
{
    Connecting = 0,
    Open = 1,
    Closed = 2,
}
