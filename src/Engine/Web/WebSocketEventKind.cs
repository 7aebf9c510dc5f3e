namespace GameEngine;

/// <summary>What the I/O side of a WebSocket connection reports to the main thread.</summary>
internal enum WebSocketEventKind
{
    Opened,
    Binary,
    Text,
    Closed,
    Error,
}
