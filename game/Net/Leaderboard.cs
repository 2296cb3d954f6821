using Engine.Settings;
using Game.Flow;
using OxBasic.Net;

namespace Game.Net;

/// <summary>
/// The game's use of the leaderboard: one client made at start-up when the leaderboard is on, the stored gold
/// total submitted as a score after every finished race, and the nickname kept in the settings store.
/// </summary>
public static class Leaderboard
{
    /// <summary>Settings key of the nickname the server last confirmed (or the player last sent).</summary>
    public const string NickNameKey = "Leaderboard.NickName";

    /// <summary>Longest nickname the game sends, in characters.</summary>
    public const int MaxNickNameLength = 16;

    /// <summary>A leaderboard client on <paramref name="net"/> with the stored nickname; confirmed nicknames are stored.</summary>
    public static RankConnect Connect(NetMgr net)
    {
        var stored = SettingsStore.Current.GetString(NickNameKey, string.Empty);
        var rank = new RankConnect(net, 0, stored.Length == 0 ? null : stored);
        rank.changeNickName = StoreNickName;
        return rank;
    }

    /// <summary>Submits <paramref name="gold"/> as a score when the leaderboard is on; does nothing otherwise.</summary>
    public static void SubmitGold(GameMain root, int gold) => root.RankConnect?.SendRequest(gold, RankType.Score);

    /// <summary>
    /// <paramref name="text"/> as a nickname: control characters removed, trimmed, at most
    /// <see cref="MaxNickNameLength"/> characters; null when nothing is left.
    /// </summary>
    public static string? CleanNickName(string? text)
    {
        if (text is null)
            return null;
        var kept = new string(text.Where(c => !char.IsControl(c) && !char.IsSurrogate(c)).ToArray()).Trim();
        if (kept.Length > MaxNickNameLength)
            kept = kept[..MaxNickNameLength].TrimEnd();
        return kept.Length == 0 ? null : kept;
    }

    /// <summary>Sends a new nickname (cleaned) and keeps it; false when nothing usable is left of it.</summary>
    public static bool SetNickName(RankConnect rank, string? text)
    {
        var nick = CleanNickName(text);
        if (nick is null)
            return false;
        rank.SendNickname(nick);
        StoreNickName(nick);
        return true;
    }

    private static void StoreNickName(string? nick)
    {
        if (nick is not null)
            SettingsStore.Current.SetString(NickNameKey, nick);
    }
}
