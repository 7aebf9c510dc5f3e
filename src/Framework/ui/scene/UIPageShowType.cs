/// <summary>What a show does to the page shown before it on the same level.</summary>
public enum UIPageShowType
{
    Single = 0,
    Additive = 1,
    Replace = 2,
}
