namespace QV.AccountSystem;

/// <summary>An account as the server issues it.</summary>
public sealed class QVAccountDAO
{
    public string? qvId;
    public string? idType;
    public string? idValue;
    public long createAt;
    public string? realNameId;
    public string? sign;
}
