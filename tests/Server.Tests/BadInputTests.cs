/*
 * Sends malformed, out-of-range and oversized requests to a running server and checks status, log
 * and database after each. InitializeAsync starts the server, the tests post through its Wire
 * helper or directly through Http, and RowCountsAsync opens the SQLite file itself to see what was
 * stored. To isolate the log lines of one request, a test notes Log.Count first and looks only at
 * the lines after it. The row checks expect totals of zero, so they hold only while no valid
 * submission has been made to the same store.
 */
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;
using Server.Storage;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>
/// Every kind of bad statistics request gets a 4xx answer and exactly one log line, and stores nothing. The
/// server is shared by the cases; none of them may leave a row behind.
/// </summary>
public sealed class BadInputTests : IAsyncLifetime
{
    /// <summary>
    /// A well-formed machine value. Cases replace it to make it invalid, and the log check searches
    /// for it, so it has to be distinctive.
    /// </summary>
    private const string M = "0123456789abcdef0123456789abcdef";
    private RunningServer _s = null!;

    /// <summary>
    /// xUnit builds a new instance for each case and runs this before it. The permit count is
    /// raised far above what a test sends, so that a rate-limit refusal cannot take the place of
    /// the status under test.
    /// </summary>
    public async Task InitializeAsync() =>
        _s = await RunningServer.StartAsync(o => o.Settings["RateLimits:PermitsPerAddress"] = "100000");

    public async Task DisposeAsync() => await _s.DisposeAsync();

    /// <summary>
    /// Builds a submission that is valid up to the given fields, so a case differs from a good
    /// request in one place. Submit("\"Num\":1") is the good form that many cases then damage with
    /// Replace.
    /// </summary>
    private static string Submit(string fields) => "{\"KindID\":1,\"Machine\":\"" + M + "\",\"RankType\":1," + fields + "}";

    /// <summary>
    /// Each row is the key in the address, the JSON body and the expected status. Among the keys,
    /// 4294967296 is one more than a uint holds and 0x4E25 is 20005 in hexadecimal, refused for its
    /// form; 30000 is well formed but unknown, hence 404 instead of 400. Among the bodies, 1e39 is
    /// beyond the range of a float (about 3.4e38), the alphabet up to y makes a name of 25
    /// characters, and the name of 17000 letters exceeds the body limit, hence 413.
    /// </summary>
    public static TheoryData<string, string, int> Cases => new()
    {
        { "abc", Submit("\"Num\":1"), 400 },
        { "4294967296", Submit("\"Num\":1"), 400 },
        { "99999999999999999999", Submit("\"Num\":1"), 400 },
        { "-20005", Submit("\"Num\":1"), 400 },
        { "+20005", Submit("\"Num\":1"), 400 },
        { "20005%20", Submit("\"Num\":1"), 400 },
        { "0x4E25", Submit("\"Num\":1"), 400 },
        { "30000", Submit("\"Num\":1"), 404 },
        { "20005", "", 400 },
        { "20005", "null", 400 },
        { "20005", "[1,2]", 400 },
        { "20005", "not json", 400 },
        { "20005", "f\n21:00:00 warn: forged line\u001b[31m", 400 },
        { "20005", Submit("\"Num\":1").TrimEnd('}'), 400 },
        { "20005", Submit("\"Num\":1") + "{}", 400 },
        { "20005", "{\"KindID\":1,\"RankType\":1,\"Num\":1}", 400 },
        { "20005", Submit("\"Num\":1").Replace("\"KindID\":1,", ""), 400 },
        { "20005", Submit("\"Num\":1").Replace("\"KindID\":1", "\"KindID\":2"), 400 },
        { "20005", Submit("\"Num\":1").Replace("\"RankType\":1", "\"RankType\":3"), 400 },
        { "20005", Submit("\"Num\":1").Replace("\"RankType\":1", "\"RankType\":1.5"), 400 },
        { "20005", Submit("\"NickName\":\"x\""), 400 },
        { "20005", Submit("\"Num\":\"12\""), 400 },
        { "20005", Submit("\"Num\":NaN"), 400 },
        { "20005", Submit("\"Num\":\"NaN\""), 400 },
        { "20005", Submit("\"Num\":1e39"), 400 },
        { "20005", Submit("\"Num\":-1e39"), 400 },
        { "20005", Submit("\"Num\":1,\"Num\":2"), 400 },
        { "20005", Submit("\"Num\":1,\"NickName\":\"abcdefghijklmnopqrstuvwxy\""), 400 },
        { "20005", Submit("\"Num\":1,\"NickName\":\"bell\\u0007\""), 400 },
        { "20005", Submit("\"Num\":1,\"NickName\":\"line\\nbreak\""), 400 },
        { "20005", Submit("\"Num\":1,\"NickName\":\"\\u202Eevil\""), 400 },
        { "20005", Submit("\"Num\":1,\"NickName\":\"half\\uD800\""), 400 },
        { "20005", Submit("\"Num\":1,\"NickName\":\"tag\\uDB40\\uDC01\""), 400 },
        { "20005", Submit("\"Num\":1,\"NickName\":\"beam\\uD834\\uDD73\""), 400 },
        { "20005", Submit("\"Num\":1,\"NickName\":\"line\\u2028sep\""), 400 },
        { "20008", "{\"KindID\":1,\"Machine\":\"" + M + "\",\"NickName\":\"tag\udb40\udc7f\"}", 400 },
        { "20005", Submit("\"Num\":1").Replace(M, "has space"), 400 },
        { "20005", Submit("\"Num\":1").Replace(M, new string('a', 65)), 400 },
        { "20005", Submit("\"Num\":1").Replace(M, ""), 400 },
        { "20005", Submit("\"Num\":1").Replace("\"" + M + "\"", "12"), 400 },
        { "20006", "{\"KindID\":1,\"Machine\":\"" + M + "\",\"RankType\":1}", 400 },
        { "20006", "{\"KindID\":1,\"Machine\":\"" + M + "\",\"rankType\":0}", 400 },
        { "20007", "{\"KindID\":1,\"Machine\":\"" + M + "\",\"CountryID\":-1}", 400 },
        { "20007", "{\"KindID\":1,\"Machine\":\"" + M + "\",\"CountryID\":1000}", 400 },
        { "20007", "{\"KindID\":1,\"Machine\":\"" + M + "\",\"CountryID\":4294967296}", 400 },
        { "20007", "{\"KindID\":1,\"Machine\":\"" + M + "\"}", 400 },
        { "20008", "{\"KindID\":1,\"Machine\":\"" + M + "\",\"NickName\":null}", 400 },
        { "20008", "{\"KindID\":1,\"Machine\":\"" + M + "\"}", 400 },
        { "20008", "{\"KindID\":1,\"Machine\":\"" + M + "\",\"NickName\":\"tab\\there\"}", 400 },
        { "20008", "{\"KindID\":1,\"Machine\":\"" + M + "\",\"NickName\":\"" + new string('n', 17000) + "\"}", 413 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Bad_statistics_requests_are_refused_logged_once_and_store_nothing(string key, string json, int status)
    {
        var before = _s.Log.Count;
        using var response = await _s.Wire.PostAsync(key, json);
        Assert.Equal(status, (int)response.StatusCode);
        // Single fails both when the refusal is not logged and when it is logged twice.
        var line = Assert.Single(_s.Log.Lines.Skip(before));
        // The case with a line break and an escape sequence in its body would show up here if the
        // body were copied into the log unescaped.
        Assert.DoesNotContain(line.Text, char.IsControl);
        // The machine value identifies a player's device, so a refusal must not write it to the
        // log.
        Assert.DoesNotContain(M, line.Text);
        Assert.Equal((0L, 0L), await RowCountsAsync());
    }

    /// <summary>
    /// The three keys are unparsable, unknown and valid, so the refusal may come from different
    /// checks; the connection has to close in each case.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("30000")]
    [InlineData("20005")]
    public async Task A_refused_body_past_the_limit_closes_the_connection_and_says_so(string key)
    {
        // The status is only held to the 4xx range because a bad key may be refused before the
        // size is looked at.
        using var response = await _s.Wire.PostRawAsync(key, new byte[17_000]);
        Assert.InRange((int)response.StatusCode, 400, 499);
        Assert.True(response.Headers.ConnectionClose, "the answer announces that the connection closes");
        // A good request afterwards shows that closing the refused connection leaves the client
        // able to go on.
        var (replyKey, _) = await _s.Wire.QuestAsync(20006, new { KindID = 1, Machine = "next", rankType = 1 });
        Assert.Equal(20006u, replyKey);
    }

    [Fact]
    public async Task Bytes_that_are_not_UTF8_and_bodies_that_are_not_mapped_are_refused()
    {
        // The '#' marks the place for a raw byte that a C# string cannot carry. 0xC3 opens a
        // two-byte UTF-8 sequence, but the closing quote follows it, so the text is invalid UTF-8
        // inside otherwise good JSON.
        var notUtf8 = Encoding.UTF8.GetBytes(Submit("\"Num\":1,\"NickName\":\"#\"")).Select(b => b == (byte)'#' ? (byte)0xC3 : b).ToArray();
        foreach (var body in new[] { notUtf8, [0xFF, 0xFE, 0x00] })
        {
            var before = _s.Log.Count;
            using var response = await _s.Wire.PostRawAsync("20005", body);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            Assert.Single(_s.Log.Lines.Skip(before));
        }

        // The plain JSON the client would have mapped: unmapping turns it into garbage.
        using var unmapped = await _s.Http.PostAsync("GameStatic.asmx/GameStaticData20005", new ByteArrayContent(Encoding.UTF8.GetBytes(Submit("\"Num\":1"))));
        Assert.Equal(HttpStatusCode.BadRequest, unmapped.StatusCode);
        Assert.Equal((0L, 0L), await RowCountsAsync());
    }

    [Fact]
    public async Task A_chunked_body_past_the_limit_is_refused_before_it_is_buffered()
    {
        var before = _s.Log.Count;
        var content = new StreamContent(new MemoryStream(new byte[40_000]));
        // Without a declared length and with chunked transfer, the server cannot refuse by header
        // and has to count the bytes as they arrive.
        content.Headers.ContentLength = null;
        using var request = new HttpRequestMessage(HttpMethod.Post, "GameStatic.asmx/GameStaticData20005") { Content = content };
        request.Headers.TransferEncodingChunked = true;
        using var response = await _s.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Single(_s.Log.Lines.Skip(before));
    }

    /// <summary>
    /// The encoded forms matter: %2F is a slash that could lead out of the folder once decoded, and
    /// %0A is a line break at the end of a name, which a pattern ending in $ would let through.
    /// Well-formed names of things that do not exist give 404, malformed ones 400.
    /// </summary>
    [Theory]
    [InlineData("GET", "GameStatic.asmx/GameStaticData20005", 404)]
    [InlineData("POST", "GameStatic.asmx/GameStaticData", 404)]
    [InlineData("GET", "no/such/place", 404)]
    [InlineData("GET", "Config/1/1/ADRuleCfg_..%2F..%2Fstudio.json", 400)]
    [InlineData("GET", "Config/x/1/ADRuleCfg_Android.json", 400)]
    [InlineData("GET", "Config/1/1/ADRuleCfg_iOS.json", 404)]
    [InlineData("GET", "Advert/Images/..%2Fadverts.json", 400)]
    [InlineData("GET", "Advert/Images/missing.png", 404)]
    [InlineData("GET", "Advert/Images/promo-sky.png%0A", 400)]
    [InlineData("GET", "Config/1/1/ADRuleCfg_Android%0A.json", 400)]
    public async Task Other_bad_addresses_are_4xx(string method, string path, int status)
    {
        using var response = await _s.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
        Assert.Equal(status, (int)response.StatusCode);
        // Guards against a refusal that still carries the content of a configuration file in its
        // body.
        Assert.DoesNotContain("ADInfo", await response.Content.ReadAsStringAsync());
    }

    private async Task<(long Bests, long Players)> RowCountsAsync()
    {
        // Opened read-only so that the check cannot change the store or create a missing file,
        // which would then look like an empty one.
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(_s.Server.DataDirectory, SqliteStudioStore.FileName)};Mode=ReadOnly");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // Two scalar subqueries give a single row with both counts, so one ReadAsync is enough.
        command.CommandText = "SELECT (SELECT COUNT(*) FROM bests), (SELECT COUNT(*) FROM players)";
        await using var reader = await command.ExecuteReaderAsync();
        await reader.ReadAsync();
        return (reader.GetInt64(0), reader.GetInt64(1));
    }
}
