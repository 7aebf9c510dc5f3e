namespace QV.AccountSystem;

/// <summary>Body of "getdata" and "getmsg".</summary>
public sealed class GetDataPostBody
{
    public string? appId;
    public string? qvId;
}
