namespace UDesign;

public sealed partial class SliderLimit
{
    /// <summary>The persisted calls of each crossing of the window.</summary>
    [Serializable]
    public sealed class SliderLimitEvents : EnumableEvents<EventType>
    {
    }
}
