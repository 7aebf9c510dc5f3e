namespace QV.AccountSystem;

public static partial class AntiAddictionMetaConfigs
{
    /// <summary>The play-time notice as built in; the leading transparent tag indents by two characters.</summary>
    public const string InitialDesChildLimit =
        "<color=#FFFFFF00>缩进</color>尊敬的玩家您好，根据国家相关规定，未成年玩家只能周五周六周日以及节假日的晚上8点到9点进行游戏。";

    /// <summary>The play-time notice; the server's text replaces it with each applied remote configuration.</summary>
    public static string DesChildLimit = InitialDesChildLimit;
}
