/*
 * Pins the JSON that messages are written as and how replies are read back. Requests are compared
 * as complete text, so member names, their order and the escaping all count. The reading tests
 * cover unknown, missing and mistyped members, null input and a nested list.
 */
using System.Text;
using System.Text.Json;
using OxBasic.Common;
using OxBasic.Net;

namespace Framework.Tests.Net;

/// <summary>Messages as JSON bytes: exact members in declaration order, and tolerant reading.</summary>
public sealed class JsonMessageTests
{
    private static readonly string Machine = CommonTool.GetMachineID();

    public static TheoryData<JsonMessage, string> Requests => new()
    {
        { new GameRankNickName(), $$"""{"KindID":1,"Machine":"{{Machine}}","NickName":null}""" },
        { new GameRankNickName("Zoë \"Z\""), $$"""{"KindID":1,"Machine":"{{Machine}}","NickName":"Zo\u00EB \u0022Z\u0022"}""" },
        { new PlayerRankDataQuest(RankType.Star), $$"""{"KindID":1,"Machine":"{{Machine}}","rankType":2}""" },
        { new GameRank("ann", RankType.Score, 12.5f), $$"""{"KindID":1,"Machine":"{{Machine}}","NickName":"ann","RankType":1,"Num":12.5}""" },
        { new GameRankCountry(86), $$"""{"KindID":1,"Machine":"{{Machine}}","CountryID":86}""" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_is_one_object_of_exactly_its_fields_in_order_even_when_written_through_its_base(JsonMessage message, string expected)
    {
        message.ToData(out var data);

        Assert.Equal(expected, Encoding.UTF8.GetString(data));
        // 0xEF is the first byte of a UTF-8 byte order mark, which must not precede the object.
        Assert.NotEqual(0xEF, data[0]);
        Assert.Equal(data, message.GetBytes());
        // Here the type argument is the base class, so writing by declared type would lose the
        // derived fields; the runtime type has to decide.
        Assert.Equal(data, JsonMessage.Serialize<JsonMessage>(message));
    }

    [Fact]
    public void Reading_ignores_unknown_members_and_keeps_initial_values_of_missing_ones()
    {
        var data = """{"Rank":3,"NickName":"bo","Extra":{"deep":[1,2]},"Num":7.25}"""u8.ToArray();

        var info = JsonMessage.Deserialize<GameRankListInfo>(data)!;

        // Extra is skipped, while CountryID and Machine, absent from the input, stay at 0 and
        // null.
        Assert.Equal((3, "bo", 7.25f, 0, (string?)null), (info.Rank, info.NickName, info.Num, info.CountryID, info.Machine));
    }

    [Fact]
    public void Reading_null_bytes_gives_null_and_bytes_that_are_not_json_throw_a_json_error()
    {
        Assert.Null(JsonMessage.Deserialize<CountryBack>(null));
        // Text that is not JSON and JSON of the wrong type raise the same exception type, so a
        // caller can handle both with one catch.
        Assert.Throws<JsonException>(() => JsonMessage.Deserialize<CountryBack>("<html>"u8.ToArray()));
        Assert.Throws<JsonException>(() => JsonMessage.Deserialize<CountryBack>("""{"CountryID":"eighty"}"""u8.ToArray()));
    }

    [Fact]
    public void A_ranking_list_reads_with_its_entries()
    {
        var data = """{"list":[{"Rank":1,"NickName":"a","Num":9,"CountryID":86,"Machine":"m"}],"UserRank":0,"UserNickName":null,"UserNum":0,"UserCountryID":0,"RankType":1}"""u8.ToArray();

        var list = JsonMessage.Deserialize<GameRankList>(data)!;

        var entry = Assert.Single(list.list!);
        Assert.Equal((1, "a", 9f, 86, "m"), (entry.Rank, entry.NickName, entry.Num, entry.CountryID, entry.Machine));
        Assert.Equal((0, 1), (list.UserRank, list.RankType));
    }
}
