namespace GameEngine;

/// <summary>One event of a WebSocket connection on its way to the main thread.</summary>
internal sealed record WebSocketEvent(WebSocketConnection Connection, WebSocketEventKind Kind, byte[]? Data = null, string? Text = null, int Status = 0);
