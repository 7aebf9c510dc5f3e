public sealed partial class UIConnectHelper
{
    /// <summary>The side of its own rectangle the brother is placed on.</summary>
    public enum ConnectType
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }
}
