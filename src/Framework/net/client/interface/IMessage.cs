namespace Assets.Network.Interface;

/// <summary>One message of the older TCP stack: its id, kind, command and opaque body.</summary>
public interface IMessage
{
    int MessageId { get; set; }

    MessageType MessageType { get; }

    int CommandId { get; }

    byte[]? Data { get; }
}
