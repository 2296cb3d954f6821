namespace OxBasic.Net;

/// <summary>One entry of a ranking list.</summary>
public class GameRankListInfo : JsonMessage
{
    public int Rank;
    public string? NickName;
    public float Num;
    public int CountryID;
    public string? Machine;
}
