using OxBasic.Common;

namespace OxBasic.Net;

/// <summary>Asks for the ranking list of one rank type; answered with a <see cref="GameRankList"/>.</summary>
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankQuest)]
public class PlayerRankDataQuest : JsonMessage
{
    public PlayerRankDataQuest()
    {
        Machine = CommonTool.GetMachineID();
    }

    public PlayerRankDataQuest(RankType type) : this()
    {
        rankType = (int)type;
    }

    public int KindID = 1;
    public string? Machine;

    /// <summary>A <see cref="RankType"/> value.</summary>
    public int rankType;
}
