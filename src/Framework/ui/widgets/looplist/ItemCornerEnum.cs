/// <summary>A corner of a loop list item, in the order of a rectangle's corners.</summary>
public enum ItemCornerEnum
{
    LeftBottom = 0,
    LeftTop = 1,
    RightTop = 2,
    RightBottom = 3,
}
