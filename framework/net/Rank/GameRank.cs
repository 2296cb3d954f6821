using OxBasic.Common;

namespace OxBasic.Net;

/// <summary>Submits a result to the leaderboard; the server sends no reply.</summary>
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankSend)]
public class GameRank : JsonMessage
{
    public GameRank()
    {
        Machine = CommonTool.GetMachineID();
    }

    public GameRank(string? nickName, OxBasic.Net.RankType rankType, float num) : this()
    {
        NickName = nickName;
        RankType = (int)rankType;
        Num = num;
    }

    public int KindID = 1;
    public string? Machine;
    public string? NickName;

    /// <summary>A <see cref="OxBasic.Net.RankType"/> value.</summary>
    public int RankType;

    public float Num;
}
