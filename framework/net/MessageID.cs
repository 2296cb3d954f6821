namespace OxBasic.Net;

/// <summary>Message identifiers of the statistics server.</summary>
public static class MessageID
{
    /// <summary>The user family; no message uses it.</summary>
    public const uint MainID_User = 1;
    public const uint MainID_Game = 2;
    public const uint SubID_RankSend = 5;
    public const uint SubID_RankQuest = 6;
    public const uint SubID_RankSendCountryID = 7;
    public const uint SubID_RankSendNickName = 8;
}
