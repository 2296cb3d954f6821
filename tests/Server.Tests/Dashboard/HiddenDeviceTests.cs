/*
 * Exercises hiding, restoring, nickname search and nickname lookup directly on the stores of a
 * running server, without the web pages. Results go in through IStudioStore, which also answers as
 * players see the boards; IDashboardStore gives the staff's view and makes the changes. Both work
 * on the same data, so a change made through one is checked through the other. Every test runs
 * once per backend, with a temporary database for postgres and none configured otherwise.
 */
using Microsoft.Extensions.DependencyInjection;
using Server.Dashboard.Storage;
using Server.Storage;
using Server.Tests.Support;

namespace Server.Tests.Dashboard;

/// <summary>Hiding a device from the boards, on both databases: the board, the ranks, the audit log, and undoing it.</summary>
public sealed class HiddenDeviceTests
{
    private static readonly CancellationToken None = CancellationToken.None;

    /// <summary>
    /// Hides the leader of two boards, checks the players' and the staff's view, restores it and
    /// checks again. The times passed in are small fixed numbers, so the audit log can be compared
    /// exactly.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task A_hidden_device_leaves_every_board_of_its_kind_the_ranks_behind_it_move_up_and_restoring_undoes_it(string backend)
    {
        // Declared before the server and therefore disposed after it, so the server has stopped by
        // the time its database goes away.
        await using var database = backend == "postgres" ? await Postgres.CreateDatabaseAsync() : null;
        await using var s = await StartWithTwoKindsAsync(database);
        var boards = s.Server.Services.GetRequiredService<IStudioStore>();
        var dashboard = s.Server.Services.GetRequiredService<IDashboardStore>();
        // top (hidden later) 30, mid 20, low 10 on the score board; top also leads the star board; kind 2 has its own top.
        await boards.SubmitAsync(1, 1, "top", 30f, "Cheat", 1, None);
        await boards.SubmitAsync(1, 1, "mid", 20f, "Mid", 2, None);
        await boards.SubmitAsync(1, 1, "low", 10f, "Low", 3, None);
        await boards.SubmitAsync(1, 2, "top", 9f, null, 4, None);
        await boards.SubmitAsync(1, 2, "low", 1f, null, 5, None);
        await boards.SubmitAsync(2, 1, "top", 5f, "Other game", 6, None);

        Assert.True(await dashboard.HideDeviceAsync(1, "top", "masked-1", "ann", 1000, None));
        // A second hide changes nothing and says so by returning false. The first entry stands,
        // which is why ann and 1000 are expected below and not bob and 2000.
        Assert.False(await dashboard.HideDeviceAsync(1, "top", "masked-1", "bob", 2000, None));

        var score = await boards.GetRankingAsync(1, 1, "low", 100, None);
        Assert.Equal(["mid", "low"], score.Top.Select(t => t.Machine));
        // With top gone, low moves from rank 3 to 2 here and from 2 to 1 on the star board,
        // although the device was hidden once for the whole kind.
        Assert.Equal(2, score.OwnRank);
        Assert.Equal(["low"], (await boards.GetRankingAsync(1, 2, "low", 100, None)).Top.Select(t => t.Machine));
        Assert.Equal(1, (await boards.GetRankingAsync(1, 2, "low", 100, None)).OwnRank);
        Assert.Equal(["top"], (await boards.GetRankingAsync(2, 1, "x", 100, None)).Top.Select(t => t.Machine)); // other kinds keep it
        // The hidden device is not told: it still sees where its own result stands.
        Assert.Equal(1, (await boards.GetRankingAsync(1, 1, "top", 100, None)).OwnRank);

        var hidden = Assert.Single(await dashboard.HiddenDevicesAsync(1, None));
        // The nickname is still reported although the device's later star result came without one.
        Assert.Equal((1, "top", "ann", 1000L, "Cheat"), (hidden.Kind, hidden.Machine, hidden.HiddenBy, hidden.HiddenAt, hidden.NickName));
        var staffView = await dashboard.BoardAsync(1, 1, null, 10, None);
        // Staff see the hidden device in its old place, flagged, and the positions behind it do
        // not move up. This differs from the ranks that players get.
        Assert.Equal([("top", true, 1), ("mid", false, 2), ("low", false, 3)], staffView.Select(e => (e.Machine, e.Hidden, e.Position)));

        Assert.True(await dashboard.RestoreDeviceAsync(1, "top", "masked-1", "bob", 3000, None));
        // Restoring a device that is not hidden returns false, just as hiding twice does.
        Assert.False(await dashboard.RestoreDeviceAsync(1, "top", "masked-1", "bob", 4000, None));
        Assert.Equal(["top", "mid", "low"], (await boards.GetRankingAsync(1, 1, "low", 100, None)).Top.Select(t => t.Machine));
        Assert.Equal(3, (await boards.GetRankingAsync(1, 1, "low", 100, None)).OwnRank);
        Assert.False(await dashboard.IsHiddenAsync(1, "top", None));

        // Who did what when, newest first; the log names the device by its label, never by its id.
        var log = await dashboard.AuditLogAsync(10, None);
        // Four calls but two entries: the ones that returned false at 2000 and 4000 are not
        // logged. The filter leaves out entries of other actions.
        Assert.Equal([(3000L, "bob", AuditActions.RestoreDevice), (1000L, "ann", AuditActions.HideDevice)],
            log.Where(a => a.Action is AuditActions.HideDevice or AuditActions.RestoreDevice).Select(a => (a.At, a.Admin, a.Action)));
        Assert.All(log.Where(a => a.Action is AuditActions.HideDevice or AuditActions.RestoreDevice),
            a => Assert.Equal(SqlDashboardStore.DeviceTarget(1, "masked-1"), a.Target));
    }

    /// <summary>
    /// Searches one board for parts of nicknames. Kind 1 is enough here, so the server starts
    /// without the two-kinds setup.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task A_nickname_search_finds_parts_of_names_in_either_case_and_takes_wildcards_literally(string backend)
    {
        await using var database = backend == "postgres" ? await Postgres.CreateDatabaseAsync() : null;
        await using var s = await RunningServer.StartAsync(o => o.Database = database?.ConnectionString);
        var boards = s.Server.Services.GetRequiredService<IStudioStore>();
        var dashboard = s.Server.Services.GetRequiredService<IDashboardStore>();
        await boards.SubmitAsync(1, 1, "a", 3f, "SpeedyAnn", 1, None);
        await boards.SubmitAsync(1, 1, "b", 2f, "annika", 2, None);
        await boards.SubmitAsync(1, 1, "c", 1f, "100%_real", 3, None);
        await boards.SubmitAsync(1, 1, "d", 4f, "Bob", 4, None);

        // Returns the machines in board order, so a with 3 points comes before b with 2.
        async Task<string[]> Find(string text) => (await dashboard.BoardAsync(1, 1, text, 10, None)).Select(e => e.Machine).ToArray();
        Assert.Equal(["a", "b"], await Find("ANN"));
        // As wildcards these two characters would match all four names; taken literally they occur
        // in "100%_real" alone.
        Assert.Equal(["c"], await Find("%_"));
        // A single backslash, which is in no nickname. It must be searched for like any other
        // character, and so must the quote in the next search.
        Assert.Empty(await Find("\\"));
        Assert.Empty(await Find("' OR 1=1 --"));
    }

    /// <summary>
    /// Asks for a mixed list of devices and expects names just for those that have one in the kind
    /// asked about.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task Nicknames_are_found_for_the_devices_asked_about_in_their_own_kind_only(string backend)
    {
        await using var database = backend == "postgres" ? await Postgres.CreateDatabaseAsync() : null;
        await using var s = await StartWithTwoKindsAsync(database);
        var boards = s.Server.Services.GetRequiredService<IStudioStore>();
        var dashboard = s.Server.Services.GetRequiredService<IDashboardStore>();
        await boards.SubmitAsync(1, 1, "ann", 30f, "Ann", 1, None);
        await boards.SubmitAsync(1, 1, "quiet", 20f, null, 2, None);
        await boards.SubmitAsync(1, 1, "bo", 10f, "Bo", 3, None);
        await boards.SubmitAsync(2, 1, "other", 5f, "Other game", 4, None);

        // quiet has a result but no nickname, other has its name in kind 2, and the text with the
        // quote is no device. All three are left out of the answer instead of being returned with
        // null.
        var found = await dashboard.NickNamesAsync(1, ["ann", "quiet", "other", "x') OR 1=1 --", "bo"], None);
        // Sorted before comparing, so the test does not depend on the order in which the store
        // returns the names.
        Assert.Equal([("ann", "Ann"), ("bo", "Bo")], found.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => (f.Key, f.Value)));
        // Asking about no devices must give no names, not all of them.
        Assert.Empty(await dashboard.NickNamesAsync(1, [], None));
    }

    /// <summary>
    /// Starts a server whose settings list the kinds 1 and 2, for the tests that submit results to
    /// both. A null database leaves the connection string unset.
    /// </summary>
    private static Task<RunningServer> StartWithTwoKindsAsync(Postgres.TempDatabase? database) =>
        RunningServer.StartAsync(o =>
        {
            o.Database = database?.ConnectionString;
            o.Settings["Statistics:Kinds:0"] = "1";
            o.Settings["Statistics:Kinds:1"] = "2";
        });
}
