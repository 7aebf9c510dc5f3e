namespace QV.AccountSystem;

/// <summary>Answer of "getmsg"; `msg` is the JSON text of a <see cref="RemoteLimitConfig"/>.</summary>
public sealed class GetConfigMsgResponse : CommonResponse
{
    public string? msg;
}
