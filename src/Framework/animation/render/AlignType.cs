/// <summary>Where a <see cref="RendererLayoutGroup"/> starts its row.</summary>
public enum AlignType
{
    Middle = 0,
    Left = 1,
    Right = 2,
}
