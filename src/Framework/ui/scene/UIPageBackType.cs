/// <summary>How a page answers the back operation and the escape key.</summary>
public enum UIPageBackType
{
    Support = 0,
    NonSupportNonBlock = 1,
    NonSupportBlock = 2,
    SupportCustom = 3,
}
