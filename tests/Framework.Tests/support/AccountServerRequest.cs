using System.Text;

namespace Framework.Tests.support;

/// <summary>One request the account server received, as the bytes arrived.</summary>
public sealed record AccountServerRequest(string Endpoint, string Method, byte[] Body, IReadOnlyDictionary<string, string> Headers, bool SignatureValid)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}
