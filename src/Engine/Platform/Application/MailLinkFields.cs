namespace GameEngine;

/// <summary>
/// Keeps a mailto address to what a mail link is for: the recipients, and of its header fields only "subject",
/// "body", "cc" and "bcc" (names compared case-insensitively after percent-decoding). Everything else, such as
/// "attach", which some mail programs honour by attaching a local file, is dropped before the address leaves.
/// </summary>
internal static class MailLinkFields
{
    private static readonly string[] Kept = ["subject", "body", "cc", "bcc"];

    public static Uri Filter(Uri address)
    {
        var text = address.OriginalString.Trim();
        var fragment = text.IndexOf('#');
        if (fragment >= 0)
            text = text[..fragment];
        var query = text.IndexOf('?');
        if (query < 0)
            return new Uri(text);
        var kept = new List<string>();
        foreach (var field in text[(query + 1)..].Split('&'))
        {
            var equals = field.IndexOf('=');
            if (equals > 0 && IsKept(Uri.UnescapeDataString(field[..equals])))
                kept.Add(field);
        }
        var recipients = text[..query];
        return new Uri(kept.Count == 0 ? recipients : recipients + "?" + string.Join('&', kept));
    }

    private static bool IsKept(string name)
    {
        foreach (var kept in Kept)
        {
            if (string.Equals(name, kept, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }
}
