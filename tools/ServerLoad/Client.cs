/*
 * Builds the HTTP client that a run's workers share: the connection cap equals the worker count,
 * and a request is given up after 30 seconds.
 */
using System.Net;

namespace ServerLoad;

/// <summary>One keep-alive connection per worker, no proxy, bounded time.</summary>
public static class Client
{
    public static HttpClient Create(int connections) => new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = connections,
        UseProxy = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(10),
    })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };
}
