namespace QV.AccountSystem;

/// <summary>A verified identity: its birth date and the id to bind.</summary>
public sealed class BindDAO
{
    public string? birth;
    public string? realNameId;
}
