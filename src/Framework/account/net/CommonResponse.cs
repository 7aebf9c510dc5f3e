namespace QV.AccountSystem;

/// <summary>The result fields every answer starts with.</summary>
public class CommonResponse
{
    public ResultCode errcode;
    public string? errmsg;
    public int timestamp;
}
