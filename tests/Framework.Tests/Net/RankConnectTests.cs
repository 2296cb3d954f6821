/*
 * Checks what RankConnect posts and how replies change its state, with the endpoint's answers
 * chosen by each test. Ranking lists use key 20006, scores 20005, country 20007 and nickname
 * 20008. Country and nickname are set locally on sending and overwritten by a confirming reply
 * that has a body; callbacks report lists and confirmations. Replies take effect during Settle, so
 * assertions before it see the state as sent.
 */
using System.Text;
using Framework.Tests.Net.Support;
using OxBasic.Common;
using OxBasic.Net;

namespace Framework.Tests.Net;

/// <summary>The leaderboard client's requests and its handling of replies, against a loopback statistics endpoint.</summary>
public sealed class RankConnectTests : NetFixture
{
    private static readonly string Machine = CommonTool.GetMachineID();

    private static byte[] Json(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void SendQuest_Star_posts_kind_machine_and_rankType_2_under_20006_and_hands_the_list_over()
    {
        using var rank = new RankConnect(Net, 0, "me");
        GameRankList? got = null;
        rank.afterGetResult = list => got = list;
        Server.Replies["20006"] = (20006u, Json("""{"list":[{"Rank":1,"NickName":"top","Num":50,"CountryID":0,"Machine":"x"}],"UserRank":4,"UserNickName":"me","UserNum":2,"UserCountryID":0,"RankType":2}"""));

        rank.SendQuest(RankType.Star);
        var (key, json, _) = ReceivedOne();
        Settle();

        // The expected text has "rankType" with a small r, while a submitted score uses
        // "RankType"; the names are compared exactly.
        Assert.Equal(("20006", $$"""{"KindID":1,"Machine":"{{Machine}}","rankType":2}"""), (key, json));
        Assert.Equal((4, "top"), (got!.UserRank, got.list![0].NickName));
        Assert.Empty(Errors);
    }

    [Fact]
    public void SendRequest_posts_GameRank_under_20005_without_waiting_for_a_reply()
    {
        using var rank = new RankConnect(Net, 0, "me");

        rank.SendRequest(12.5f, RankType.Score);

        // The pool holds requests awaiting a reply, and a submitted score is not among them. The
        // test therefore checks its arrival at the endpoint and not a settled pool.
        Assert.Empty(Net.webchannel.ssPool);
        var (key, json, _) = ReceivedOne();
        Assert.Equal(("20005", $$"""{"KindID":1,"Machine":"{{Machine}}","NickName":"me","RankType":1,"Num":12.5}"""), (key, json));
    }

    [Fact]
    public void Country_and_nickname_change_when_sent_and_again_when_the_server_confirms()
    {
        using var rank = new RankConnect(Net, 0, "old");
        var countries = new List<int>();
        var nicks = new List<string?>();
        rank.changeCountry = countries.Add;
        rank.changeNickName = nicks.Add;
        // The replies differ from what is sent, 1 against 86 and "Server Side" against "new", so
        // the confirmed value can be told from the local one.
        Server.Replies["20007"] = (20007u, Json("""{"KindID":1,"Machine":"m","CountryID":1}"""));
        Server.Replies["20008"] = (20008u, Json("""{"KindID":1,"Machine":"m","NickName":"Server Side"}"""));

        rank.SendCountryID(86);
        rank.SendNickname("new");
        // Read before Settle, so these values come from the sending itself.
        Assert.Equal((86, "new"), (rank.countryID, rank.nickName));
        Settle();

        Assert.Equal((1, "Server Side"), (rank.countryID, rank.nickName));
        // The two replies may come back in either order.
        Assert.Equal([1], countries);
        // A single entry means the callback ran on confirmation only, not when the name was sent.
        Assert.Equal(["Server Side"], nicks);
    }

    [Fact]
    public void Replies_without_a_body_keep_what_was_sent_and_a_failed_request_leaves_it_too()
    {
        using var rank = new RankConnect(Net, 5, "old");
        // Starts as an object so that the null checked below proves the callback ran and was given
        // null for a reply without a body.
        GameRankList? list = new();
        rank.afterGetResult = l => list = l;
        Server.Replies["20006"] = (20006u, null);
        // Key 20008 gets no reply on purpose: the nickname request fails with 404, yet "sent" must
        // stay.
        Server.Replies["20007"] = (20007u, null);

        rank.SendQuest(RankType.Score);
        rank.SendCountryID(86);
        rank.SendNickname("sent");
        Settle();

        Assert.Null(list);
        Assert.Equal((86, "sent"), (rank.countryID, rank.nickName));
        Assert.Contains("404", Assert.Single(Errors));
    }

    /// <summary>
    /// The replies are no JSON at all, valid JSON with a string where the list belongs, and JSON
    /// that breaks off.
    /// </summary>
    [Theory]
    [InlineData("<html>busy</html>")]
    [InlineData("""{"list":"not a list"}""")]
    [InlineData("""{"list":[""")]
    public void A_ranking_reply_that_is_not_its_json_is_reported_as_an_error_and_no_list_is_passed(string reply)
    {
        using var rank = new RankConnect(Net, 0, "me");
        var lists = 0;
        rank.afterGetResult = _ => lists++;
        Server.Replies["20006"] = (20006u, Json(reply));

        rank.SendQuest(RankType.Score);
        Settle();

        Assert.Equal(0, lists);
        // The reading failure is turned into one error report that names the reply's key, and it
        // does not escape from the update loop.
        Assert.StartsWith("reply 20006 could not be handled: ", Assert.Single(Errors));
    }

    [Fact]
    public void A_ranking_list_with_nobody_to_receive_it_is_read_and_dropped()
    {
        using var rank = new RankConnect(Net, 0, "me");
        Server.Replies["20006"] = (20006u, Json("""{"list":[],"UserRank":0}"""));

        // No afterGetResult is set, so handling the reply must cope with a missing callback.
        rank.SendQuest(RankType.Score);
        Settle();

        Assert.Empty(Errors);
    }

    [Fact]
    public void A_second_client_is_refused_the_keys_and_disposing_it_silences_the_first()
    {
        using var first = new RankConnect(Net, 0, "one");
        var second = new RankConnect(Net, 0, "two");
        var firstLists = 0;
        first.afterGetResult = _ => firstLists++;
        // The first client already holds the keys, so this callback must not run even though both
        // clients share one NetMgr.
        second.afterGetResult = _ => Assert.Fail("the second client holds no key");
        Server.Replies["20006"] = (20006u, Json("{}"));

        first.SendQuest(RankType.Score);
        Settle();
        // Disposing removes the listeners by key, whoever registered them, so the first client
        // loses its own here.
        second.Dispose();
        first.SendQuest(RankType.Score);
        Settle();

        // The second quest was answered as well, but the count stays at 1 because no listener was
        // left for 20006.
        Assert.Equal(1, firstLists);
        Assert.Empty(Errors);
        Assert.Empty(Net.callBackLiseners);
    }
}
