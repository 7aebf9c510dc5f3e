namespace QV.AccountSystem;

/// <summary>The age band of an account, from its birth date.</summary>
public enum UserType
{
    Unknown = 0,
    Child = 1,
    Teen = 2,
    Young = 3,
    Adult = 4,
}
