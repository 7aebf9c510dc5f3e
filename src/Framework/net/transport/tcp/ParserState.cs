namespace Assets.Transport.Tcp;

/// <summary>What the packet parser reads next: a length prefix or the body it announced.</summary>
public enum ParserState
{
    PacketSize = 0,
    PacketBody = 1,
}
