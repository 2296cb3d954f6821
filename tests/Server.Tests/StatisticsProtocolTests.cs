/*
 * Plays a game client against running servers: it submits results, nicknames and countries, asks
 * for rankings and checks the replies down to property names and order. QuestAsync returns the
 * reply's key with its JSON, or null where the reply has none. Where a test needs control over the
 * raw request or reply, it applies the byte maps itself, Send for a request and Recv for a reply,
 * and finds the JSON after the first four bytes. Two of the tests run on each storage backend, and
 * one starts two servers on the same data.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using OxBasic.Wire;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>The statistics protocol over real HTTP, as the game's client speaks it.</summary>
public sealed class StatisticsProtocolTests
{
    /// <summary>
    /// Both ids are 32 lowercase hexadecimal digits, the shape that a masked id must have as well.
    /// </summary>
    private const string Me = "0123456789abcdef0123456789abcdef";
    private const string Rival = "fedcba9876543210fedcba9876543210";

    /// <summary>
    /// The property names are the wire names. A result carries RankType, while the ranking request
    /// below needs rankType with a small r.
    /// </summary>
    private static object Result(string machine, float num, int rankType = 1, string? nick = null) =>
        new { KindID = 1, Machine = machine, NickName = nick, RankType = rankType, Num = num };

    private static object Quest(string machine, int rankType) => new { KindID = 1, Machine = machine, rankType };

    [Theory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task A_ranking_reply_lists_the_top_in_order_with_the_askers_own_standing(string backend)
    {
        // Null for the SQLite run, which leaves Database unset. Disposal runs in reverse order, so
        // the server stops before its database is removed.
        await using var database = backend == "postgres" ? await Postgres.CreateDatabaseAsync() : null;
        await using var s = await RunningServer.StartAsync(o => o.Database = database?.ConnectionString);

        var (submitKey, submitJson) = await s.Wire.QuestAsync(MessageKeys.RankSend, Result(Me, 12.5f, nick: "me"));
        // A submitted result is answered with its key alone, without any JSON.
        Assert.Equal((MessageKeys.RankSend, (JsonElement?)null), (submitKey, submitJson));
        await s.Wire.QuestAsync(MessageKeys.RankSend, Result(Rival, 40f, nick: "rival"));
        // The only result of rank type 2. It must not touch the board of type 1, where the rival
        // keeps 40.
        await s.Wire.QuestAsync(MessageKeys.RankSend, Result(Rival, 3f, rankType: 2));
        await s.Wire.QuestAsync(MessageKeys.RankSendCountryID, new { KindID = 1, Machine = Me, CountryID = 86 });

        var (key, json) = await s.Wire.QuestAsync(MessageKeys.RankQuest, Quest(Me, 1));
        var reply = json!.Value;
        Assert.Equal(MessageKeys.RankQuest, key);
        // Compares the names as a sequence, so a renamed, added or reordered property fails.
        Assert.Equal(["list", "UserRank", "UserNickName", "UserNum", "UserCountryID", "RankType"], reply.EnumerateObject().Select(p => p.Name));
        // Rank 2 because the rival's 40 beats 12.5. The nickname came with the result and the
        // country with a separate message, and the reply joins them.
        Assert.Equal((2, "me", 12.5f, 86, 1), (reply.GetProperty("UserRank").GetInt32(), reply.GetProperty("UserNickName").GetString(),
            reply.GetProperty("UserNum").GetSingle(), reply.GetProperty("UserCountryID").GetInt32(), reply.GetProperty("RankType").GetInt32()));

        var list = reply.GetProperty("list").EnumerateArray().ToList();
        Assert.Equal(["Rank", "NickName", "Num", "CountryID", "Machine"], list[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal([(1, "rival", 40f), (2, "me", 12.5f)],
            list.Select(e => (e.GetProperty("Rank").GetInt32(), e.GetProperty("NickName").GetString(), e.GetProperty("Num").GetSingle())));

        // The asker sees its own id; another device's id is replaced by a stable hash of the same shape.
        Assert.Equal(Me, list[1].GetProperty("Machine").GetString());
        var masked = list[0].GetProperty("Machine").GetString()!;
        Assert.NotEqual(Rival, masked);
        Assert.Matches("^[0-9a-f]{32}$", masked);
        // A different asker gets the same mask for the rival, so the mask does not depend on who
        // asks. This asker has no result and therefore rank 0.
        var (_, again) = await s.Wire.QuestAsync(MessageKeys.RankQuest, Quest("someone-else", 1));
        Assert.Equal(masked, again!.Value.GetProperty("list")[0].GetProperty("Machine").GetString());
        Assert.Equal(0, again.Value.GetProperty("UserRank").GetInt32());

        var (_, star) = await s.Wire.QuestAsync(MessageKeys.RankQuest, Quest(Me, 2));
        // No result of type 2 came from this device, so its rank is 0 although the list holds the
        // rival's entry.
        Assert.Equal((0, 2, 1), (star!.Value.GetProperty("UserRank").GetInt32(), star.Value.GetProperty("RankType").GetInt32(),
            star.Value.GetProperty("list").GetArrayLength()));
    }

    [Fact]
    public async Task Country_and_nickname_are_confirmed_and_escaped_or_raw_text_reads_alike()
    {
        await using var s = await RunningServer.StartAsync();

        var (countryKey, country) = await s.Wire.QuestAsync(MessageKeys.RankSendCountryID, new { KindID = 1, Machine = Me, CountryID = 86 });
        Assert.Equal(MessageKeys.RankSendCountryID, countryKey);
        // Compared as raw text, which also fixes the property order and the absence of spaces.
        Assert.Equal("{\"KindID\":1,\"Machine\":\"" + Me + "\",\"CountryID\":86}", country!.Value.GetRawText());

        using (var raw = await s.Wire.PostAsync("20008", "{\"KindID\":1,\"Machine\":\"" + Me + "\",\"NickName\":\"Zoë 跳\"}"))
            Assert.Equal(HttpStatusCode.OK, raw.StatusCode);
        var (nickKey, nick) = await s.Wire.QuestAsync(MessageKeys.RankSendNickName, new { KindID = 1, Machine = Me, NickName = "Zoë 跳" });
        Assert.Equal(MessageKeys.RankSendNickName, nickKey);
        Assert.Equal(["KindID", "Machine", "NickName"], nick!.Value.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Zoë 跳", nick.Value.GetProperty("NickName").GetString());

        using var escaped = await s.Wire.PostAsync("20008", "{\"KindID\":1,\"Machine\":\"" + Rival + "\",\"NickName\":\"Zo\\u00EB \\u8DF3\"}");
        var body = await escaped.Content.ReadAsByteArrayAsync();
        // Apply changes the array in place, and the whole reply is mapped, including the four
        // bytes before the JSON.
        ByteMaps.Apply(ByteMaps.Recv, body);
        Assert.Contains("\"NickName\":\"Zo", Encoding.UTF8.GetString(body, 4, body.Length - 4));
        using var document = JsonDocument.Parse(body.AsMemory(4));
        Assert.Equal("Zoë 跳", document.RootElement.GetProperty("NickName").GetString());
    }

    [Fact]
    public async Task The_request_content_type_is_ignored_and_the_top_list_length_and_game_kinds_are_settings()
    {
        await using var s = await RunningServer.StartAsync(o =>
        {
            o.Settings["Statistics:TopCount"] = "2";
            // Kinds is a list, given by index in the setting's name. Kind 7 is accepted below
            // because it is listed here.
            o.Settings["Statistics:Kinds:0"] = "1";
            o.Settings["Statistics:Kinds:1"] = "7";
        });
        var (kindSeven, _) = await s.Wire.QuestAsync(MessageKeys.RankSend, new { KindID = 7, Machine = "device9", RankType = 1, Num = 1f });
        Assert.Equal(MessageKeys.RankSend, kindSeven);
        // Scores 0, 1 and 2 for device0 to device2, so device0 comes last.
        for (int i = 0; i < 3; i++)
            await s.Wire.QuestAsync(MessageKeys.RankSend, Result("device" + i, i));

        // Built by hand, since the test needs its own content type on the request; the body is
        // mapped as the client would do it.
        var body = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(Quest("device0", 1), WireJson.Options));
        ByteMaps.Apply(ByteMaps.Send, body);
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var response = await s.Http.PostAsync(MessageKeys.StatisticsPath + "20006", content);
        var reply = await response.Content.ReadAsByteArrayAsync();
        ByteMaps.Apply(ByteMaps.Recv, reply);
        using var document = JsonDocument.Parse(reply.AsMemory(4));
        Assert.Equal(2, document.RootElement.GetProperty("list").GetArrayLength());
        // device0 is third although the list stops at two entries, so the rank is not limited by
        // TopCount. The kind 7 result does not count here.
        Assert.Equal(3, document.RootElement.GetProperty("UserRank").GetInt32());
    }

    [Theory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task Two_server_processes_on_one_database_answer_alike(string backend)
    {
        await using var database = backend == "postgres" ? await Postgres.CreateDatabaseAsync() : null;
        using var folder = new TempFolder();
        // Both servers get the same folder, and on PostgreSQL also the same database, so what one
        // stores the other must see.
        void Configure(StudioServerOptions o)
        {
            o.DataDirectory = folder.Path;
            o.Database = database?.ConnectionString;
        }
        await using var first = await RunningServer.StartAsync(Configure);
        await using var second = await RunningServer.StartAsync(Configure);

        await first.Wire.QuestAsync(MessageKeys.RankSend, Result(Rival, 9f, nick: "r"));
        await second.Wire.QuestAsync(MessageKeys.RankSend, Result(Me, 5f));
        var (_, fromFirst) = await first.Wire.QuestAsync(MessageKeys.RankQuest, Quest(Me, 1));
        var (_, fromSecond) = await second.Wire.QuestAsync(MessageKeys.RankQuest, Quest(Me, 1));
        // The raw text includes the rival's masked id, so both processes must mask it alike. Each
        // result went in through a different server, and both must appear for the device to be
        // second.
        Assert.Equal(fromFirst!.Value.GetRawText(), fromSecond!.Value.GetRawText());
        Assert.Equal(2, fromFirst.Value.GetProperty("UserRank").GetInt32());
    }
}
