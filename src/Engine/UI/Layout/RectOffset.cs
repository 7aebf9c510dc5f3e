namespace GameEngine.UI;

/// <summary>Insets on the four sides of a rect, in canvas units (padding of a layout group).</summary>
[Serializable]
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    [Serialized]
    public int left { get; set; }

    [Serialized]
    public int right { get; set; }

    [Serialized]
    public int top { get; set; }

    [Serialized]
    public int bottom { get; set; }

    public int horizontal => left + right;

    public int vertical => top + bottom;

    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}
