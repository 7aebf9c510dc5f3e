/// <summary>What a <see cref="MultiColorItem"/> colours.</summary>
public enum ColorItemType
{
    Graphic = 0,
    SpriteRender = 1,
    Outline = 2,
}
