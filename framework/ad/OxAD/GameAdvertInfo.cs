namespace OxBasic.AD.OxAD;

/// <summary>One house ad as the service sends it.</summary>
public class GameAdvertInfo
{
    /// <summary>The screen position the ad is meant for, numbered by the application.</summary>
    public int ClientType;

    /// <summary>Address of the picture.</summary>
    public string? ImgUrl;

    /// <summary>Address the ad leads to.</summary>
    public string? LinkUrl;
}
