namespace Assets.Network;

/// <summary>One whole frame on its way out, with how much of it the socket has taken.</summary>
public interface IPacket
{
    int SentSize { get; set; }

    DateTime CreatedTime { get; }

    byte[] Payload { get; }

    bool IsSent { get; }
}
