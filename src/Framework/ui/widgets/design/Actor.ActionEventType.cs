namespace UDesign;

public sealed partial class Actor
{
    /// <summary>The moments of a state action: entered or left.</summary>
    public enum ActionEventType
    {
        OnActive = 0,
        OnDeactive = 1,
    }
}
