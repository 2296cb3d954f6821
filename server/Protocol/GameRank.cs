namespace Server.Protocol;

/// <summary>Message 20005: a device's result. Fields are nullable so that a missing member is told apart.</summary>
public sealed class GameRank
{
    public int? KindID;
    public string? Machine;
    public string? NickName;
    public int? RankType;
    public float? Num;
}
