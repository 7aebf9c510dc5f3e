namespace Assets.Network.Interface;

/// <summary>The message kinds of the older TCP stack's frames; logs show them by name.</summary>
public enum MessageType
{
    Ping = 0,
    Pong = 1,
    Request = 2,
    Response = 3,
    Broadcast = 4,
    RequestV2 = 5,
    ResponseV2 = 6,
    BroadcastV2 = 7,
}
