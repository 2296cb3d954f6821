namespace Server.Hosting;

/// <summary>
/// The absolute base address that clients reach this server under, used for picture addresses: the configured
/// one, or else the first address the server is bound to, set once the server has started.
/// </summary>
public sealed class PublicAddress(Uri? configured)
{
    private Uri? _base = configured;

    public Uri Base => _base ?? throw new InvalidOperationException("The server has not started yet.");

    internal void UseBoundAddressUnlessConfigured(Uri bound) => _base ??= bound;

    /// <summary>
    /// Refuses to go on when a listening address has a wildcard host and no public base is configured: the
    /// bound address would then name 0.0.0.0 or [::], which no client can fetch pictures from.
    /// </summary>
    public static void RequireBaseForWildcard(Uri? configured, string urls)
    {
        if (configured is not null)
            return;
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (IsWildcard(HostOf(url)))
                throw new InvalidOperationException($"The server listens on {url}, a wildcard host, but HouseAds:PublicBaseAddress is not set, so " +
                    "picture addresses would name a host no client can reach. Set it to the address clients use, for example " +
                    "HouseAds__PublicBaseAddress=http://studio.example.com:5080.");
        }
    }

    private static bool IsWildcard(string host) => host is "0.0.0.0" or "[::]" or "::" or "*" or "+" or "[::0]" or "";

    private static string HostOf(string url)
    {
        var start = url.IndexOf("://", StringComparison.Ordinal);
        var rest = start < 0 ? url : url[(start + 3)..];
        var slash = rest.IndexOf('/');
        if (slash >= 0)
            rest = rest[..slash];
        if (rest.StartsWith('['))
            return rest[..(rest.IndexOf(']') + 1)];
        var colon = rest.LastIndexOf(':');
        return colon >= 0 ? rest[..colon] : rest;
    }

    /// <summary>Parses the setting; empty means none, anything but an absolute http(s) address is refused.</summary>
    public static Uri? Parse(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting))
            return null;
        if (!Uri.TryCreate(setting, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            throw new InvalidOperationException($"HouseAds:PublicBaseAddress must be an absolute http or https address, not '{setting}'.");
        return new Uri(uri.AbsoluteUri.TrimEnd('/') + "/");
    }
}
