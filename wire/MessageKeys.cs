namespace OxBasic.Wire;

/// <summary>Message keys of the statistics protocol: main × 10000 + sub, in 32-bit unsigned arithmetic.</summary>
public static class MessageKeys
{
    /// <summary>Multiplier of the main identifier in a key.</summary>
    public const uint MainNum = 10000;

    /// <summary>Path that request keys are appended to, with no separator.</summary>
    public const string StatisticsPath = "/GameStatic.asmx/GameStaticData";

    /// <summary>Size of the little-endian key at the head of every reply.</summary>
    public const int ReplyKeySize = 4;

    public const uint RankSend = 20005;
    public const uint RankQuest = 20006;
    public const uint RankSendCountryID = 20007;
    public const uint RankSendNickName = 20008;

    /// <summary>Folds a (main, sub) identifier into one key.</summary>
    public static uint Key(uint main, uint sub) => unchecked(main * MainNum + sub);
}
