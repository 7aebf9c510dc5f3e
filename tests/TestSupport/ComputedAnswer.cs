using System.Text;

namespace TestSupport;

/// <summary>What a computed route of the loopback server does with one request.</summary>
public sealed record ComputedAnswer(ComputedAnswerKind Kind, int Status, byte[] Body, string ContentType)
{
    public static ComputedAnswer Text(int status, string body, string contentType = "application/json; charset=utf-8") =>
        new(ComputedAnswerKind.Answer, status, Encoding.UTF8.GetBytes(body), contentType);

    /// <summary>Reads the request and holds the connection until the client closes it.</summary>
    public static ComputedAnswer Stall() => new(ComputedAnswerKind.Stall, 0, [], "");

    /// <summary>Announces more body than it sends, then closes the connection.</summary>
    public static ComputedAnswer Cut(string partialBody) =>
        new(ComputedAnswerKind.Cut, 200, Encoding.UTF8.GetBytes(partialBody), "application/json; charset=utf-8");
}
