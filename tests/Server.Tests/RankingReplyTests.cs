/*
 * Compares the bytes RankingReply.Make produces with a reference reply serialised in one piece
 * from the same snapshot. Whole builds that reference, and the tests vary the asker, the order of
 * askers and an empty list. Both sides use one mask, so any difference comes from how the reply is
 * put together.
 */
using System.Text.Json;
using OxBasic.Wire;
using Server.Protocol;
using Server.Statistics;
using Server.Storage;

namespace Server.Tests;

public sealed class RankingReplyTests
{
    /// <summary>
    /// Fixed bytes 1 to 32, so masked ids are the same in each run.
    /// </summary>
    private static readonly MachineMask Mask = new(Enumerable.Range(1, 32).Select(i => (byte)i).ToArray());

    /// <summary>
    /// Quotes, a non-ASCII sign, a null name and a negative score exercise the JSON escaping and
    /// formatting. Rank comes from position, so the two equal scores are still 1 and 2.
    /// </summary>
    private static readonly RankingEntry[] Top =
    [
        new("dev-a", 12.5f, "Ann \"quoted\" ✓", 44),
        new("dev-b", 12.5f, null, 0),
        new("dev-c", -3f, "Bo", 7),
    ];

    /// <summary>The reply as the serialiser writes it whole, every listed id masked but the asker's own.</summary>
    private static byte[] Whole(RankingSnapshot snapshot, string machine, int rankType)
    {
        var reply = new GameRankList
        {
            UserRank = snapshot.OwnRank,
            UserNickName = snapshot.OwnNickName,
            UserNum = snapshot.OwnScore,
            UserCountryID = snapshot.OwnCountry,
            RankType = rankType,
            list = snapshot.Top.Select((e, i) => new GameRankListInfo
            {
                Rank = i + 1, NickName = e.NickName, Num = e.Score, CountryID = e.Country,
                Machine = e.Machine == machine ? machine : Mask.Mask(e.Machine),
            }).ToList(),
        };
        return RankingReply.Substituted(MessageKeys.RankQuest, JsonSerializer.SerializeToUtf8Bytes(reply, WireJson.Options));
    }

    public static TheoryData<string, int, float, string?, int> Askers => new()
    {
        { "outsider", 0, 0f, null, 0 },          // no result, no profile
        { "ranked", 4, 1.25f, "Cy\u00e9", 12 },   // ranked below the list
        { "dev-b", 2, 12.5f, null, 0 },           // on the list: sees its own id
    };

    [Theory]
    [MemberData(nameof(Askers))]
    public void A_reply_with_the_kept_list_spliced_in_is_byte_for_byte_the_whole_serialised_reply(string machine, int rank, float score, string? nick, int country)
    {
        var replies = new RankingReply(Mask);
        var snapshot = new RankingSnapshot(Top, rank, score, nick, country);
        Assert.Equal(Whole(snapshot, machine, 3), replies.Make(snapshot, machine, 3));
        // Made again from the kept list bytes, for another asker of the same list.
        var other = new RankingSnapshot(Top, 9, 2f, "Di", 1);
        // The snapshot shares the same Top array, but this asker is not on it, so every id must
        // come out masked.
        Assert.Equal(Whole(other, "someone", 2), replies.Make(other, "someone", 2));
        // Back to the first asker: for dev-b, its own id must show again after a reply in which it
        // was masked.
        Assert.Equal(Whole(snapshot, machine, 3), replies.Make(snapshot, machine, 3));
    }

    [Fact]
    public void An_empty_board_gives_an_empty_list()
    {
        var snapshot = new RankingSnapshot([], 0, 0f, null, 0);
        Assert.Equal(Whole(snapshot, "x", 1), new RankingReply(Mask).Make(snapshot, "x", 1));
    }
}
