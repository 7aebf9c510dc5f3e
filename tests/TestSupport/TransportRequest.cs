namespace TestSupport;

/// <summary>One request frame as the loopback transport peer read it; the body is already gunzipped when it was zipped.</summary>
public sealed record TransportRequest(int MessageId, int MessageType, int CommandId, byte[] Body, bool Zipped,
    int UserId, string Token, long TimeStamp);
