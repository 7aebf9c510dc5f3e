namespace Assets.Transport.Interface;

/// <summary>The kind of a transport frame; requests travel as 0, 2 or 5, responses arrive as 1, 3, 4, 6 or 7.</summary>
public enum MessageType
{
    Ping = 0,
    Pong = 1,
    Request = 2,
    Response = 3,
    Broadcast = 4,
    RequestZip = 5,
    ResponseZip = 6,
    BroadcastZip = 7,
}
