public partial class UIAssembly
{
    /// <summary>A page's own life-cycle events; the member names are also the default event names.</summary>
    public enum UIEventType
    {
        OnShowBegin = 0,
        OnShowEnd = 1,
        OnHideBegin = 2,
        OnHideEnd = 3,
        OnEnable = 4,
        OnDisable = 5,
        OnPopup = 6,
        OnShowBack = 7,
        Custom = 8,
        OnEscape = 9,
        OnAwake = 10,
        OnDestroy = 11,
    }
}
