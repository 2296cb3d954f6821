namespace OxBasic.Net;

/// <summary>
/// The leaderboard client: submits results, asks for the ranking list and sets the player's country and
/// nickname, through a <see cref="NetMgr"/> whose reply keys 20006 to 20008 it holds until disposed.
/// Country and nickname change locally when sent and again when the server confirms them.
/// </summary>
public class RankConnect : IDisposable
{
    private readonly NetMgr netMgr;
    private bool disposed;

    /// <summary>The player's nickname as last set or confirmed.</summary>
    public string? nickName;

    /// <summary>The player's country as last set or confirmed.</summary>
    public int countryID;

    /// <summary>Receives ranking lists (null for a reply without a body).</summary>
    public Action<GameRankList?>? afterGetResult;

    /// <summary>Receives the country the server confirmed.</summary>
    public Action<int>? changeCountry;

    /// <summary>Receives the nickname the server confirmed.</summary>
    public Action<string?>? changeNickName;

    /// <param name="netMgr">The application root's message client.</param>
    public RankConnect(NetMgr netMgr, int country, string? nick)
    {
        this.netMgr = netMgr;
        nickName = nick;
        countryID = country;
        netMgr.RegisterListener(MessageID.MainID_Game, MessageID.SubID_RankQuest, RankQuestCallBack);
        netMgr.RegisterListener(MessageID.MainID_Game, MessageID.SubID_RankSendCountryID, CountryBack);
        netMgr.RegisterListener(MessageID.MainID_Game, MessageID.SubID_RankSendNickName, NickNameBack);
    }

    /// <summary>Submits <paramref name="value"/> as a result of <paramref name="type"/>; no reply.</summary>
    public void SendRequest(float value, RankType type) => netMgr.Send(new GameRank(nickName, type, value));

    /// <summary>Asks for the ranking list of <paramref name="type"/>.</summary>
    public void SendQuest(RankType type) => netMgr.Quest(new PlayerRankDataQuest(type));

    /// <summary>Keeps <paramref name="countryID"/> at once and sends it to the server.</summary>
    public void SendCountryID(int countryID)
    {
        this.countryID = countryID;
        netMgr.Quest(new GameRankCountry(countryID));
    }

    /// <summary>Keeps <paramref name="nickName"/> at once and sends it to the server.</summary>
    public void SendNickname(string? nickName)
    {
        this.nickName = nickName;
        netMgr.Quest(new GameRankNickName(nickName));
    }

    /// <summary>Gives up the three reply keys, whoever registered them.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        netMgr.UnRegisterListener(MessageID.MainID_Game, MessageID.SubID_RankQuest);
        netMgr.UnRegisterListener(MessageID.MainID_Game, MessageID.SubID_RankSendCountryID);
        netMgr.UnRegisterListener(MessageID.MainID_Game, MessageID.SubID_RankSendNickName);
    }

    private void RankQuestCallBack(byte[]? data)
    {
        var result = JsonMessage.Deserialize<GameRankList>(data);
        afterGetResult?.Invoke(result);
    }

    private void CountryBack(byte[]? data)
    {
        // A reply of the key alone carries no country to keep.
        var back = JsonMessage.Deserialize<global::OxBasic.Net.CountryBack>(data);
        if (back is null)
            return;
        countryID = back.CountryID;
        changeCountry?.Invoke(countryID);
    }

    private void NickNameBack(byte[]? data)
    {
        var back = JsonMessage.Deserialize<global::OxBasic.Net.NickNameBack>(data);
        if (back is null)
            return;
        nickName = back.NickName;
        changeNickName?.Invoke(nickName);
    }
}
