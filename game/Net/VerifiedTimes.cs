using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Web;
using Game.Flow;
using OxBasic.Common;
using OxBasic.Wire;
using OxBasic.Wire.Races;

namespace Game.Net;

/// <summary>
/// The verified best-time board of one level as this device sees it, asked of the studio server: start a
/// request, poll it from the panel, and read the board or the failure as text.
/// </summary>
public sealed class VerifiedTimes : IDisposable
{
    /// <summary>Seconds a request may take.</summary>
    public const double TimeoutSeconds = 10;

    private static readonly Engine.HostLocal<int?> s_lastSent = new();

    /// <summary>
    /// The level whose times the Ranks panel shows: the level of the last tape sent for checking (after a won
    /// race the hall already shows the next level, where the player has no time yet), else the current level.
    /// </summary>
    public static int LevelShown => s_lastSent.Value ?? Prefs.PlayerPrefsManager.currentLevel.value;

    /// <summary>Notes that a tape of <paramref name="level"/> went to the server.</summary>
    public static void Sent(int level) => s_lastSent.Value = level;

    private readonly WebRequest _request;

    public VerifiedTimes(int level)
    {
        Level = level;
        var device = Uri.EscapeDataString(CommonTool.GetMachineID());
        _request = new WebRequest(string.Create(CultureInfo.InvariantCulture, $"{GameConst.ServerUrl}{RacePaths.Times}?level={level}&device={device}"))
        {
            TimeoutSeconds = TimeoutSeconds,
            MaxResponseBytes = 256 * 1024,
        };
        _request.Start();
    }

    public int Level { get; }

    public bool IsDone => _request.IsDone;

    /// <summary>The request's error once done; null on success.</summary>
    public string? Error => _request.Error;

    /// <summary>The board once the request succeeded; null while it runs, after an error or for an unreadable answer.</summary>
    public RaceBoardReply? Board()
    {
        if (!_request.IsDone || _request.ResponseBytes is not { } bytes)
            return null;
        try
        {
            return JsonSerializer.Deserialize<RaceBoardReply>(bytes, WireJson.Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The top list as text, one "rank. player  seconds" a line.</summary>
    public static string Lines(RaceBoardReply? board, int shown)
    {
        if (board is null || board.top.Length == 0)
            return "No verified times yet.";
        var text = new StringBuilder();
        foreach (var line in board.top.Take(shown))
        {
            if (text.Length > 0)
                text.Append('\n');
            var who = board.own is not null && line.device == board.own.device ? "You" : "Player " + line.device[..Math.Min(6, line.device.Length)];
            text.Append(CultureInfo.InvariantCulture, $"{line.rank}. {who}  {line.value:0.00} s");
        }
        return text.ToString();
    }

    /// <summary>The device's own standing on the level as text.</summary>
    public static string Own(RaceBoardReply? board, int level) =>
        board?.own is not { } own
            ? string.Create(CultureInfo.InvariantCulture, $"You: no verified win of level {level} yet")
            : string.Create(CultureInfo.InvariantCulture, $"You: #{own.rank} of {board.entries}  {own.value:0.00} s");

    public void Dispose() => _request.Dispose();
}
