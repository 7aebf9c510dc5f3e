/// <summary>When a page's object is destroyed.</summary>
public enum UIPageUnLoadType
{
    Auto = 0,
    Never = 1,
    WhenPop = 2,
    WhenHide = 3,
}
