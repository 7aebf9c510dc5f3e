namespace QV.AccountSystem;

/// <summary>Hides the middle of a phone number shown as a display name: "138****0000".</summary>
public static class PhoneNameMask
{
    private const string Stars = "****";

    /// <summary>The first three characters, four stars, then the characters from the eighth on; a shorter name keeps only its head.</summary>
    public static string Mask(string? name)
    {
        name ??= "";
        // A stored record or a server answer may carry a shorter name than a phone number.
        if (name.Length < 8)
            return string.Concat(name.AsSpan(0, Math.Min(3, name.Length)), Stars);
        return string.Concat(name.AsSpan(0, 3), Stars, name.AsSpan(7));
    }

    /// <summary>The name as the login views show it: masked for a phone account, as it is otherwise.</summary>
    public static string ForDisplay(LoginType loginType, string? name) =>
        loginType == LoginType.Phone ? Mask(name) : name ?? "";
}
