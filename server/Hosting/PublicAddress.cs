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
