namespace Engine.Web;

/// <summary>
/// The one HTTP client every web request shares, so connections are pooled across requests. Time-outs are kept
/// by each request against the host's real clock, so the client itself never times out.
/// </summary>
internal static class WebTransport
{
    public static HttpClient Client { get; } = new(new SocketsHttpHandler
    {
        // A fresh connection now and then picks up address changes of long-lived hosts.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(30),
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
