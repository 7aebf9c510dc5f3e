namespace QV.AccountSystem;

/// <summary>The logged-in player's data as <see cref="QvManager.GetUserInfo"/> hands it out; empty texts without an account.</summary>
public sealed class QVUserData
{
    public string qvId = "";
    public string idType = "";
    public string idValue = "";
    public string displayName = "";
    public string realNameId = "";
    public string sign = "";
    public bool isRealNameUser;
}
