/*
 * Declares the fields that requests and responses share.
 */
namespace Assets.Transport.Interface;

/// <summary>What every transport message carries.</summary>
public interface IMessage
{
    int MessageId { get; set; }

    MessageType MessageType { get; }

    int CommandId { get; }

    byte[] Data { get; }

    /// <summary>
    /// Decoding leaves 0 when the frame ends at its body.
    /// </summary>
    long TimeStamp { get; set; }
}
