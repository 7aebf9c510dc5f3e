namespace GameEngine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,
    /// <summary>No response: refused or dropped connection, name or TLS failure, time-out, a cut-short body, an abort.</summary>
    ConnectionError = 2,
    /// <summary>The server answered with a status outside 200-299.</summary>
    ProtocolError = 3,
    /// <summary>The body arrived but could not be used: not an image, a pack that fails verification, a file that cannot be written.</summary>
    DataProcessingError = 4,
}
