/// <summary>One entry of a level's page stack.</summary>
public sealed class UIPageStackInfo
{
    public string pageUrl = string.Empty;
    public UIPageBackType backType;

    /// <summary>Sorting orders the page's sorting group reserves; 0 when it has none.</summary>
    public int sortingOrderMax;
}
