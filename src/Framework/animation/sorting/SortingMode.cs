/// <summary>Whether a <see cref="UICameraSorting"/>'s order is added to its group's base order or used as it is.</summary>
public enum SortingMode
{
    Relative = 0,
    Absolute = 1,
}
