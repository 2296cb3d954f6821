namespace OxBasic.Wire;

/// <summary>Addresses of the studio server's other services, below its base address.</summary>
public static class ServerPaths
{
    /// <summary>Ad configuration document, formatted with game kind, platform and operating system name.</summary>
    public const string AdConfigFormat = "/Config/{0}/{1}/ADRuleCfg_{2}.json";

    /// <summary>House-ad list: a POST of the plain JSON request, answered with the plain JSON list.</summary>
    public const string HouseAdList = "/Advert/List";

    /// <summary>Folder of the house-ad pictures; a picture's file name follows it.</summary>
    public const string HouseAdImages = "/Advert/Images/";

    /// <summary>Liveness probe for scripts and load balancers.</summary>
    public const string Health = "/health";

    /// <summary>The package name this game asks for its house ads under.</summary>
    public const string GamePackageName = "com.oxstudio.springdash";
}
