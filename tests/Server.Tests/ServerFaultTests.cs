/*
 * Checks how a running server treats its start-up address, its database files, refused requests
 * and rate limits. Each test starts its own server through RunningServer, except the start-up
 * refusals, which call StudioServer directly because no server may come up. Settings are passed in
 * the start callback, since they have to be in place before the server runs. The tests share no
 * state, and those that leave the data directory alone talk to the server only over HTTP.
 */
using System.Net;
using System.Text;
using OxBasic.Wire;
using Server.Storage;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>Public addresses, file modes, connection reuse after a refusal and the split rate budgets.</summary>
public sealed class ServerFaultTests
{
    [Theory]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://[::]:0")]
    [InlineData("http://127.0.0.1:0;http://*:0")]
    [InlineData("http://+:0")]
    public async Task A_wildcard_host_without_a_public_base_refuses_to_start(string urls)
    {
        // The message must name the missing setting, so that whoever starts the server learns
        // which key to fill in.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => StudioServer.StartAsync(new StudioServerOptions { Urls = urls }));
        Assert.Contains("HouseAds:PublicBaseAddress", e.Message);
    }

    [Fact]
    public async Task A_wildcard_host_with_a_public_base_names_only_that_base()
    {
        await using var s = await RunningServer.StartAsync(o =>
        {
            // Port 0 lets the system pick a free port; the test reads the real one back from
            // BaseAddress.
            o.Urls = "http://0.0.0.0:0";
            o.Settings["HouseAds:PublicBaseAddress"] = "http://studio.example.test:5080";
        });
        using var list = await s.Http.PostAsync(new Uri($"http://127.0.0.1:{s.Server.BaseAddress.Port}{ServerPaths.HouseAdList}"),
            new StringContent("{\"PackageName\":\"" + ServerPaths.GamePackageName + "\"}"));
        var text = await list.Content.ReadAsStringAsync();
        Assert.Contains("http://studio.example.test:5080/Advert/Images/", text);
        Assert.DoesNotContain("0.0.0.0", text);
    }

    [Fact]
    public async Task The_database_and_its_log_files_are_readable_by_their_owner_only()
    {
        // Unix file modes do not exist on Windows, where setting one throws.
        if (OperatingSystem.IsWindows())
            return;
        using var folder = new TempFolder();
        var database = Path.Combine(folder.Path, SqliteStudioStore.FileName);
        // SQLite accepts a zero-length file as an empty database, so the server opens this file
        // instead of creating its own.
        File.WriteAllBytes(database, []);
        File.SetUnixFileMode(database, (UnixFileMode)Convert.ToInt32("644", 8)); // as an older server left it
        await using (var s = await RunningServer.StartAsync(o => o.DataDirectory = folder.Path))
        {
            // A write makes SQLite create the -wal and -shm files. They are checked while the
            // server runs, because SQLite normally removes them when the last connection closes.
            await s.Wire.QuestAsync(MessageKeys.RankSend, new { KindID = 1, Machine = "owner", RankType = 1, Num = 3f });
            foreach (var file in new[] { "", "-wal", "-shm" }.Select(suffix => database + suffix))
                Assert.True(File.GetUnixFileMode(file) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{file} is {File.GetUnixFileMode(file)}");
        }

        // Here no database file exists beforehand, so the mode comes from the server's own
        // creation of it.
        using var fresh = new TempFolder();
        await using (var s = await RunningServer.StartAsync(o => o.DataDirectory = fresh.Path))
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(fresh.Path, SqliteStudioStore.FileName)));
    }

    /// <summary>A refusal closes the connection only when the body was left unread.</summary>
    [Theory]
    [InlineData("GameStatic.asmx/GameStaticData20005", 64, false)]
    [InlineData("events", 20_000, false)]
    [InlineData("GameStatic.asmx/GameStaticData20005", 17_000, true)]
    [InlineData("GameStatic.asmx/GameStaticData4294967296", 64, true)]
    [InlineData("no/such/place", 64, true)]
    public async Task A_refusal_keeps_the_connection_when_the_body_was_read(string path, int bytes, bool closes)
    {
        await using var s = await RunningServer.StartAsync();
        using var response = await s.Http.PostAsync(path, new ByteArrayContent(Encoding.ASCII.GetBytes(new string('x', bytes))));
        Assert.InRange((int)response.StatusCode, 400, 499);
        // ConnectionClose is null when the header is absent, and the comparison with true counts
        // that as staying open.
        Assert.Equal(closes, response.Headers.ConnectionClose == true);
        // The next request must succeed in both cases: over the kept connection, or over a new one
        // that the client opens after a close.
        using var health = await s.Http.GetAsync("health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [Fact]
    public async Task Reads_and_writes_of_one_device_spend_separate_budgets()
    {
        await using var s = await RunningServer.StartAsync(o =>
        {
            // Two writes and three reads are allowed. The window of 600 seconds is far longer than
            // the test, so no permit comes back midway.
            o.Settings["RateLimits:PermitsPerMachine"] = "2";
            o.Settings["RateLimits:ReadPermitsPerMachine"] = "3";
            o.Settings["RateLimits:WindowSeconds"] = "600";
        });
        var quest = new { KindID = 1, Machine = "busy", rankType = 1 };
        for (int i = 0; i < 3; i++)
            await s.Wire.QuestAsync(MessageKeys.RankQuest, quest);
        // The fourth read is one over the budget of three.
        using (var refused = await s.Wire.PostAsync("20006", "{\"KindID\":1,\"Machine\":\"busy\",\"rankType\":1}"))
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);

        // The lists used up the reads; the device still submits, until its writes are used up too.
        await s.Wire.QuestAsync(MessageKeys.RankSend, new { KindID = 1, Machine = "busy", RankType = 1, Num = 5f });
        // A nickname counts as a write too: with the score before it, the budget of two is spent
        // and the next submit is refused.
        await s.Wire.QuestAsync(MessageKeys.RankSendNickName, new { KindID = 1, Machine = "busy", NickName = "Bee" });
        using var tooMany = await s.Wire.PostAsync("20005", "{\"KindID\":1,\"Machine\":\"busy\",\"RankType\":1,\"Num\":6}");
        Assert.Equal(HttpStatusCode.TooManyRequests, tooMany.StatusCode);
        // The wait told to the device is at least a second and no longer than the window itself.
        Assert.InRange(tooMany.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 600);
    }
}
