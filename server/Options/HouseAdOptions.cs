namespace Server.Options;

/// <summary>How house-ad picture addresses are built.</summary>
public sealed class HouseAdOptions
{
    public const string Section = "HouseAds";

    /// <summary>
    /// Absolute base address that clients reach the server under (for example behind a proxy). Empty: the
    /// first address the server listens on. The request's Host header is never used.
    /// </summary>
    public string? PublicBaseAddress { get; set; }
}
