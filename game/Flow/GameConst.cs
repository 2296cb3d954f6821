using System.Globalization;
using Engine;
using Engine.Logging;
using Engine.Settings;
using OxBasic.Wire;

namespace Game.Flow;

/// <summary>
/// Constants of the studio's back end. The server's base address is a setting (key <see cref="ServerUrlKey"/>),
/// which the desktop's --server option overrides for one run; the leaderboard is off unless its setting or the
/// --leaderboard option switches it on.
/// </summary>
public static class GameConst
{
    /// <summary>The server address used when no setting names one.</summary>
    public const string DefaultServerUrl = "http://127.0.0.1:5080";

    /// <summary>Settings key of the server's base address.</summary>
    public const string ServerUrlKey = "ServerUrl";

    /// <summary>Settings key that switches the leaderboard on (1) or off (0).</summary>
    public const string LeaderboardKey = "Leaderboard";

    /// <summary>This game's number among the studio's titles.</summary>
    public const int GameKind = 1;

    /// <summary>The store platform, a <see cref="PlatformID"/> value.</summary>
    public const int Platfrom = (int)PlatformID.Google;

    private static readonly HostLocal<List<string>> s_adCfgUrl = new();

    private static readonly RunOption<string> s_serverOverride = new();
    private static readonly RunOption<bool> s_leaderboardOverride = new();

    /// <summary>A server address that wins over the setting for this run (see <see cref="RunOption{T}"/>); null uses the setting.</summary>
    public static string? ServerOverride
    {
        get => s_serverOverride.Value;
        set => s_serverOverride.Value = value;
    }

    /// <summary>True switches the leaderboard on for this run (see <see cref="RunOption{T}"/>) whatever the setting says.</summary>
    public static bool LeaderboardOverride
    {
        get => s_leaderboardOverride.Value;
        set => s_leaderboardOverride.Value = value;
    }

    /// <summary>The server's base address: the override, else the setting, else the default; never with a trailing slash.</summary>
    public static string ServerUrl
    {
        get
        {
            if (ServerOverride is not null)
                return Normalise(ServerOverride) ?? DefaultServerUrl;
            var stored = EngineHost.IsRunning ? SettingsStore.Current.GetString(ServerUrlKey, string.Empty) : string.Empty;
            if (stored.Length == 0)
                return DefaultServerUrl;
            if (Normalise(stored) is { } url)
                return url;
            EngineLog.Error($"GameConst: the setting {ServerUrlKey} is not an http or https address; using {DefaultServerUrl}");
            return DefaultServerUrl;
        }
    }

    /// <summary>True when the leaderboard is switched on, by the option or the setting.</summary>
    public static bool LeaderboardOn =>
        LeaderboardOverride || (EngineHost.IsRunning && SettingsStore.Current.GetInt(LeaderboardKey, 0) != 0);

    /// <summary>Endpoint of the message client.</summary>
    public static string GameDataUrl => ServerUrl + MessageKeys.StatisticsPath;

    /// <summary>
    /// Remote addresses of the ad configuration, formatted on the running host's first read with this game's kind,
    /// platform and "Android"; later reads return the same list. Only the path is formatted, so an address cannot
    /// disturb it.
    /// </summary>
    public static IReadOnlyList<string> ADCfgUrl
    {
        get
        {
            if (s_adCfgUrl.Value is { } formatted)
                return formatted;
            var server = ServerUrl;
            List<string> urls = [server + string.Format(CultureInfo.InvariantCulture, ServerPaths.AdConfigFormat, GameKind, Platfrom, "Android")];
            s_adCfgUrl.Value = urls;
            return urls;
        }
    }

    /// <summary><paramref name="url"/> without a trailing slash when it is an absolute http or https address with no query and no user part; else null.</summary>
    public static string? Normalise(string url)
    {
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
            return null;
        if ((uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            return null;
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }

    /// <summary>Forgets the formatted ad addresses and the overrides; for a new run in the same process.</summary>
    internal static void Reset()
    {
        s_adCfgUrl.Value = null;
        ServerOverride = null;
        LeaderboardOverride = false;
    }
}
