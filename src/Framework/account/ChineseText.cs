namespace QV.AccountSystem;

/// <summary>Fixed player texts of the account views.</summary>
public static class ChineseText
{
    /// <summary>Appended to the display name by the welcome view.</summary>
    public const string Welcome = "，欢迎您进入游戏！";
}
