namespace GameEngine.UI;

/// <summary>What text does at its rectangle's right edge: wrap onto a new line or run past it.</summary>
public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}
