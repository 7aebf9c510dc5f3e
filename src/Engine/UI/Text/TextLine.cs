namespace GameEngine.UI;

/// <summary>One line of a layout: its units [Start, End), content width (trailing spaces excluded), ink span and metrics.</summary>
internal struct TextLine
{
    public int Start;
    public int End;
    public float Width;
    public float InkLeft;
    public float InkRight;
    public int Ascent;
    public float Height;
}
