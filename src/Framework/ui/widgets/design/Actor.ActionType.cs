namespace UDesign;

public sealed partial class Actor
{
    /// <summary>A state the actor holds (one at a time) or a plain event.</summary>
    public enum ActionType
    {
        Status = 0,
        Event = 1,
    }
}
