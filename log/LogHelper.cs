/// <summary>Channel keys of the keyed log and its start-up and shut-down hooks.</summary>
public static class LogHelper
{
    /// <summary>UI manager construction errors and state-change errors of the generic state machine.</summary>
    public const uint ARA = 1;

    /// <summary>A channel with no caller yet.</summary>
    public const uint BEL = 2;

    /// <summary><see cref="ARA"/> and <see cref="BEL"/> together, with a name of its own.</summary>
    public const uint CYN = 3;

    /// <summary>The message client.</summary>
    public const uint Net = 65536;

    /// <summary>Messages of the asset-bundle loading package.</summary>
    public const uint CLIENT_HOT = 131072;

    /// <summary>Ad configuration, asset cache, drag-size widget and state registration.</summary>
    public const uint SYS = 262144;

    /// <summary>Mask value with every channel off.</summary>
    public const uint NOLOG = 0;

    /// <summary>Mask value with every channel on.</summary>
    public const uint ALLLOG = 4294967295;

    /// <summary>Registers the channel names and switches every channel on.</summary>
    public static void Init()
    {
        XDebug.AddKeyInfo(ARA, "ara");
        XDebug.AddKeyInfo(BEL, "bel");
        XDebug.AddKeyInfo(CYN, "cyn");
        XDebug.AddKeyInfo(Net, "net");
        XDebug.AddKeyInfo(CLIENT_HOT, "c_hot");
        XDebug.AddKeyInfo(SYS, "sys");
        XDebug.SetLogActive(ALLLOG);
    }

    /// <summary>Releases the log sink, if one is set.</summary>
    public static void OnGameOver() => XDebug.SafeReleaseWriteOut();
}
