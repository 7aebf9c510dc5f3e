using System.Numerics;

namespace GameEngine.UI;

/// <summary>One laid-out UTF-16 unit: the cursor before it (x, and y at its line's top) and its advance.</summary>
public struct UICharInfo
{
    public Vector2 cursorPos;
    public float charWidth;
}
