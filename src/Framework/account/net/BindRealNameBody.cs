/*
 * QVAccountNetwork.BindRealNameId fills this and posts it as signed JSON, linking a verified
 * identity to an account.
 */
namespace QV.AccountSystem;

/// <summary>Body of "qvbindrealname".</summary>
public sealed class BindRealNameBody
{
    public string? appId;
    public string? qvId;
    public string? realNameId;
}
