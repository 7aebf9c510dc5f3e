namespace GameEngine.UI;

/// <summary>What text does below its rectangle: drop the lines that do not fit or run past it.</summary>
public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}
