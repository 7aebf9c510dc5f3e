namespace GameEngine;

/// <summary>
/// The one HTTP client every web request shares, so connections are pooled. Certificates are validated the
/// platform's standard way (no custom callback); time-outs are per request.
/// </summary>
internal static class WebHttp
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
