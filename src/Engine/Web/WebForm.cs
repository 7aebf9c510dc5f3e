/*
 * Gathers name and value pairs in a list, which Encode reads without changing, so it can run again
 * after more fields are added.
 */
using System.Net;
using System.Text;

namespace GameEngine;

/// <summary>Text fields for a form POST, sent url-encoded ("application/x-www-form-urlencoded", UTF-8) in the order added.</summary>
public sealed class WebForm
{
    public const string ContentType = "application/x-www-form-urlencoded";

    private readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public void AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // A null value is stored as empty and sent as "name="; a repeated name stays a separate
        // pair.
        _fields.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
    }

    /// <summary>The encoded body.</summary>
    public byte[] Encode()
    {
        var text = new StringBuilder();
        foreach (var (name, value) in _fields)
        {
            if (text.Length > 0)
                text.Append('&');
            // Escaping both parts keeps their own '&' or '=' from acting as separators: "a b" with
            // "1&2" gives "a+b=1%262".
            text.Append(WebUtility.UrlEncode(name)).Append('=').Append(WebUtility.UrlEncode(value));
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
