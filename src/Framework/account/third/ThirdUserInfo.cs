namespace QV.AccountSystem;

/// <summary>A provider's identity of the player; also the JSON of a successful provider login (the field names are its keys).</summary>
public sealed class ThirdUserInfo
{
    public string openid = "";
    public string nickname = "";
    public string headimgurl = "";
}
