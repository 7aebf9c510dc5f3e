namespace UDesign;

public sealed partial class SliderLimit
{
    /// <summary>What the slider's value did relative to the window.</summary>
    public enum EventType
    {
        ExceedMax = 0,
        ExceedMin = 1,
        Normal = 2,
    }
}
