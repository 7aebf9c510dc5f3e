namespace UDesign;

public sealed partial class SliderLimit
{
    /// <summary>Whether a value outside the window is put back inside it or only reported.</summary>
    public enum MovementType
    {
        Clamp = 0,
        Unrestricted = 1,
    }
}
