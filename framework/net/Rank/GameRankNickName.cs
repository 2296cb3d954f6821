/*
 * Carries a nickname from RankConnect.SendNickname to NetMgr.Quest, which posts it under key
 * 20008, where RankConnect also listens for the reply.
 */
using OxBasic.Common;

namespace OxBasic.Net;

/// <summary>Sets the player's nickname; answered with a <see cref="NickNameBack"/>.</summary>
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankSendNickName)]
public class GameRankNickName : JsonMessage
{
    public GameRankNickName()
    {
        Machine = CommonTool.GetMachineID();
    }

    /// <summary>
    /// A null nickName is kept as null; this() fills Machine.
    /// </summary>
    public GameRankNickName(string? nickName) : this()
    {
        NickName = nickName;
    }

    public int KindID = 1;
    public string? Machine;
    public string? NickName;
}
