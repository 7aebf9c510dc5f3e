/// <summary>Where row 0 of a loop list sits; indices grow away from that edge.</summary>
public enum LoopListArrangeType
{
    TopToBottom = 0,
    BottomToTop = 1,
    LeftToRight = 2,
    RightToLeft = 3,
}
