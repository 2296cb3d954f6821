/*
 * Carries the chosen country from RankConnect.SendCountryID to NetMgr.Quest, which reads the
 * attribute and posts it under key 20007.
 */
using OxBasic.Common;

namespace OxBasic.Net;

/// <summary>Sets the player's country; answered with a <see cref="CountryBack"/>.</summary>
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankSendCountryID)]
public class GameRankCountry : JsonMessage
{
    public GameRankCountry()
    {
        Machine = CommonTool.GetMachineID();
    }

    /// <summary>
    /// Without the chained this() call, Machine would stay null.
    /// </summary>
    public GameRankCountry(int countryID) : this()
    {
        CountryID = countryID;
    }

    public int KindID = 1;
    public string? Machine;
    public int CountryID;
}
