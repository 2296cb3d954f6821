namespace Server.Protocol;

/// <summary>Reply to 20006: the top list and the asking device's own standing.</summary>
public sealed class GameRankList
{
    public List<GameRankListInfo> list = [];
    public int UserRank;
    public string? UserNickName;
    public float UserNum;
    public int UserCountryID;
    public int RankType;
}
