namespace Server.Protocol;

/// <summary>One entry of a ranking list.</summary>
public sealed class GameRankListInfo
{
    public int Rank;
    public string? NickName;
    public float Num;
    public int CountryID;
    public string? Machine;
}
