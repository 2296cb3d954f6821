namespace Server.Content;

/// <summary>The layout of the server's data folder.</summary>
public sealed class DataFolder(string root)
{
    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>Ad configuration document of one game kind, platform and operating system name.</summary>
    public string AdConfigPath(int kind, int platform, string os) =>
        Path.Combine(Root, "config", kind.ToString(System.Globalization.CultureInfo.InvariantCulture),
            platform.ToString(System.Globalization.CultureInfo.InvariantCulture), $"ADRuleCfg_{os}.json");

    /// <summary>The house-ad lists, by package name.</summary>
    public string HouseAdListPath => Path.Combine(Root, "houseads", "adverts.json");

    /// <summary>Folder of the house-ad pictures.</summary>
    public string HouseAdImagesPath => Path.Combine(Root, "houseads", "images");
}
