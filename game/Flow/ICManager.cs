using System.Globalization;
using Game.Prefs;
using InformationCollection;

namespace Game.Flow;

/// <summary>The game's level events: the race's start and finish, with the stored level, to every analytics adapter.</summary>
public static class ICManager
{
    /// <summary>Name of the event's one parameter.</summary>
    public const string LevelKey = "Level";

    private static ICMgr icMgr => GameMain.Ins.ICMgr;

    /// <summary>Sends the level event <paramref name="key"/> with "Level" = the stored current level, in decimal.</summary>
    public static void SendLevel(string key)
    {
        var map = new Dictionary<string, string>
        {
            [LevelKey] = PlayerPrefsManager.currentLevel.value.ToString(CultureInfo.InvariantCulture),
        };
        icMgr.SendEvent(key, map, IcSdkEnum.All);
    }
}
