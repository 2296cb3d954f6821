using Server;

namespace Analytics.Tests.Support;

/// <summary>The real studio server on a loopback port, with rate limits a test cannot reach.</summary>
internal static class Studio
{
    /// <summary>Starts a server; <paramref name="dataDirectory"/> and <paramref name="urls"/> let a test restart it in place.</summary>
    public static Task<StudioServer> StartAsync(string? dataDirectory = null, string urls = "http://127.0.0.1:0", string? database = null)
    {
        var options = new StudioServerOptions { DataDirectory = dataDirectory, Urls = urls, Database = database };
        options.Settings["RateLimits:PermitsPerAddress"] = "1000000";
        return StudioServer.StartAsync(options);
    }
}
