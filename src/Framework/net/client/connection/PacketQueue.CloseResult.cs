namespace Assets.Network;

public sealed partial class PacketQueue
{
    /// <summary>The state a queue was closed from and the items it still held (null when it was closed already).</summary>
    public readonly record struct CloseResult(int BeforeState, SendingItem[]? Items);
}
