/*
 * QVAccountNetwork.CheckRealName serializes this into the text it signs and posts; no format check
 * happens here.
 */
namespace QV.AccountSystem;

/// <summary>Body of "checkrealname".</summary>
public sealed class CheckRealNameBody
{
    public string? appId;
    public string? idNumber;
    public string? realName;
}
