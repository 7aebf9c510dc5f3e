public sealed partial class UIKeyboard
{
    /// <summary>What the keyboard's own input line does while this watcher is enabled.</summary>
    public enum InputHideType
    {
        None = 0,
        Hide = 1,
        Show = 2,
    }
}
