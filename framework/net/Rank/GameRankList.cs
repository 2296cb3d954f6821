namespace OxBasic.Net;

/// <summary>The ranking list: the top entries and the asking player's own standing.</summary>
public class GameRankList : JsonMessage
{
    public List<GameRankListInfo>? list;
    public int UserRank;
    public string? UserNickName;
    public float UserNum;
    public int UserCountryID;
    public int RankType;
}
