namespace QV.AccountSystem;

/// <summary>Answer of "getdata" and "uploaddata"; `msg` is the JSON text of a <see cref="RemoteLimitConfig"/>.</summary>
public sealed class GetUserDataResponse : CommonResponse
{
    public UserDAO result = new();
    public string? msg;
}
