namespace GameEngine.UI;

/// <summary>One laid-out line: index of its first UTF-16 unit, its height, its top edge and the extra spacing below it.</summary>
public struct UILineInfo
{
    public int startCharIdx;
    public float height;
    public float topY;
    public float leading;
}
