/*
 * Holds the stores to one set of rules for results, profiles, ranks, migration and kept top lists.
 * StoreUnderTest makes a database for the named backend, and Another gives a second store on it,
 * which plays the part of another process. Most cases submit results and then compare
 * GetRankingAsync with a known order, a board read in full or a model kept in memory. RankBucket,
 * which the rank tests use for periods and normalised scores, has a test of its own at the end.
 */
using Server.Storage;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>The same storage cases on SQLite and on PostgreSQL.</summary>
public sealed class StoreTests
{
    private static readonly CancellationToken None = CancellationToken.None;

    [Theory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task Boards_rank_higher_first_ties_by_earliest_best_and_keep_the_first_time_of_an_equal_best(string backend)
    {
        await using var s = await StoreUnderTest.CreateAsync(backend);
        var store = s.Store;
        // The arguments are game kind, rank type, device, score, nickname, time and token; a null
        // nickname means that none was sent.
        await store.SubmitAsync(1, 1, "a", 10f, null, 100, None);
        await store.SubmitAsync(1, 1, "b", 20f, null, 200, None);
        await store.SubmitAsync(1, 1, "c", 10f, null, 50, None);
        await store.SubmitAsync(1, 1, "a", 10f, null, 300, None); // equal: a keeps time 100
        await store.SubmitAsync(1, 1, "e", 10f, null, 100, None); // same score and time as a: the id decides
        await store.SubmitAsync(1, 1, "d", 5f, null, 400, None);
        await store.SubmitAsync(1, 1, "d", 3f, null, 500, None); // lower: ignored
        await store.SubmitAsync(1, 2, "z", 99f, null, 1, None);  // other rank type
        await store.SubmitAsync(2, 1, "y", 99f, null, 1, None);  // other game kind

        var board = await store.GetRankingAsync(1, 1, "e", 100, None);
        // b leads with 20. The three tens follow by time: c at 50, then a and e at 100, where the
        // id puts a first. d keeps its 5 and comes last.
        Assert.Equal(["b", "c", "a", "e", "d"], board.Top.Select(t => t.Machine));
        Assert.Equal([20f, 10f, 10f, 10f, 5f], board.Top.Select(t => t.Score));
        Assert.Equal(4, board.OwnRank);
        Assert.Equal(10f, board.OwnScore);

        Assert.Equal(5, (await store.GetRankingAsync(1, 1, "d", 100, None)).OwnRank);
        // The limit of 2 cuts the list after the second entry.
        Assert.Equal(["b", "c"], (await store.GetRankingAsync(1, 1, "b", 2, None)).Top.Select(t => t.Machine));

        // A device without a result gets rank 0 and score 0, not an error; real ranks start at 1.
        var stranger = await store.GetRankingAsync(1, 1, "nobody", 100, None);
        Assert.Equal(0, stranger.OwnRank);
        Assert.Equal(0f, stranger.OwnScore);

        // A higher result moves the device up and takes the new time.
        await store.SubmitAsync(1, 1, "a", 10.5f, null, 600, None);
        // 10.5 passes the tens but not b with 20.
        Assert.Equal(2, (await store.GetRankingAsync(1, 1, "a", 100, None)).OwnRank);
    }

    [Theory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task Profiles_keep_nickname_and_country_apart_from_results(string backend)
    {
        await using var s = await StoreUnderTest.CreateAsync(backend);
        var store = s.Store;
        // SQL inside a nickname must come back as the same text and must not run.
        const string hostile = "'; DROP TABLE bests; --";

        // Both setters return the value now stored.
        Assert.Equal(86, await store.SetCountryAsync(1, "m1", 86, None));
        Assert.Equal("Zoë 🚀 跳", await store.SetNickNameAsync(1, "m1", "Zoë 🚀 跳", None));
        // A profile may exist before any result: the rank is 0, yet the name and country are
        // already returned.
        var noResult = await store.GetRankingAsync(1, 1, "m1", 100, None);
        Assert.Equal((0, "Zoë 🚀 跳", 86), (noResult.OwnRank, noResult.OwnNickName, noResult.OwnCountry));

        await store.SubmitAsync(1, 1, "m1", 0.1f, null, 10, None);       // no nickname given: the stored one stays
        await store.SubmitAsync(1, 1, "m2", 7f, hostile, 20, None);       // a nickname given: stored as text
        var board = await store.GetRankingAsync(1, 1, "m1", 100, None);
        // m2 leads with 7 against 0.1. Its country was never set and reads as 0.
        Assert.Equal([("m2", 7f, hostile, 0), ("m1", 0.1f, "Zoë 🚀 跳", 86)],
            board.Top.Select(t => (t.Machine, t.Score, t.NickName, t.Country)));
        Assert.Equal(2, board.OwnRank);

        // Changing the country must leave the nickname as it was.
        Assert.Equal(1, await store.SetCountryAsync(1, "m1", 1, None));
        Assert.Equal("Zoë 🚀 跳", (await store.GetRankingAsync(1, 1, "m1", 100, None)).OwnNickName);
        Assert.Equal(0, (await store.GetRankingAsync(2, 1, "m1", 100, None)).OwnCountry); // profiles are per game kind

        // A result's nickname replaces a different one, an unset one and a cleared one; the same one stays.
        await store.SubmitAsync(1, 1, "m1", 0.1f, "Neo", 30, None);
        await store.SubmitAsync(1, 1, "m1", 0.1f, "Neo", 40, None);
        Assert.Equal("Neo", (await store.GetRankingAsync(1, 1, "m1", 100, None)).OwnNickName);
        // Setting only the country creates a profile without a nickname, which is the unset case
        // that the next result fills.
        await store.SetCountryAsync(1, "m3", 5, None);
        await store.SubmitAsync(1, 1, "m3", 1f, "Trin", 50, None);
        var m3 = await store.GetRankingAsync(1, 1, "m3", 100, None);
        Assert.Equal(("Trin", 5), (m3.OwnNickName, m3.OwnCountry));
        // An empty nickname clears the stored one.
        Assert.Equal("", await store.SetNickNameAsync(1, "m3", "", None));
        // The score equals the stored best, so the result improves nothing, and still its nickname
        // must be taken.
        await store.SubmitAsync(1, 1, "m3", 1f, "Morph", 60, None);
        Assert.Equal("Morph", (await store.GetRankingAsync(1, 1, "m3", 100, None)).OwnNickName);
    }

    [Theory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task Processes_starting_at_once_migrate_one_schema_once(string backend)
    {
        // The schema is left out here so that the stores below can race to create it.
        await using var s = await StoreUnderTest.CreateAsync(backend, migrate: false);
        var others = Enumerable.Range(0, 4).Select(_ => s.Another()).ToList();
        // Five stores migrate the same empty database at the same time, and none of them may fail.
        await Task.WhenAll(others.Select(o => Task.Run(() => o.MigrateAsync(None))).Append(s.Store.MigrateAsync(None)));
        // Migrating a schema that is already current must change nothing and raise no error.
        await s.Store.MigrateAsync(None);

        // The number of the newest schema step; it has to be raised here whenever a step is added.
        Assert.Equal(20, await s.Store.SchemaVersionAsync(None));
        // Written through one store and read through another, which shows that they share one
        // database.
        await others[0].SubmitAsync(1, 1, "m", 3f, null, 1, None);
        Assert.Equal(1, (await s.Store.GetRankingAsync(1, 1, "m", 10, None)).OwnRank);
        // Whether a store needs disposing depends on the backend, so only those that do are
        // picked.
        foreach (var o in others.OfType<IAsyncDisposable>())
            await o.DisposeAsync();
    }

    [Theory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task Concurrent_submits_of_one_device_keep_its_highest(string backend)
    {
        await using var s = await StoreUnderTest.CreateAsync(backend);
        // 37 and 41 share no factor, so this yields each of 1 to 40 once in mixed order: 37, 33,
        // 29 and so on. The highest, 40, comes at i = 31, neither first nor last.
        var scores = Enumerable.Range(1, 40).Select(i => (float)(i * 37 % 41)).ToArray();
        await Task.WhenAll(scores.Select((score, i) => Task.Run(() => s.Store.SubmitAsync(1, 1, "same", score, null, i, None))));

        var board = await s.Store.GetRankingAsync(1, 1, "same", 10, None);
        // Single also checks that the device holds one place on the board, not one for each
        // submit.
        Assert.Equal(scores.Max(), Assert.Single(board.Top).Score);
    }

    /// <summary>Scores across many groups, both signs, both zeros, ties and improvements, sent concurrently.</summary>
    private static (string Machine, float Score, long At)[] Submissions()
    {
        // The fixed seed gives every run and both backends the same submissions.
        var random = new Random(5);
        float[] pool = [0f, -0f, 1f, 1.0000001f, 2f, 3.5f, 127f, 128f, 129f, 1e-30f, -1e-30f, -1f, -2.5f, 1e6f, 1e6f + 64f, 3e38f, -3e38f];
        // With 120 device names, 50 times and 400 results, repeats and ties are certain. ToArray
        // matters because the caller goes through the list several times, and a lazy query would
        // draw new values each time.
        return Enumerable.Range(0, 400).Select(i =>
        {
            // Every third score comes from the pool of edge values; the others have one decimal
            // and lie between -500 and 1500.
            var score = i % 3 == 0 ? pool[random.Next(pool.Length)] : (float)Math.Round(random.NextDouble() * 2000 - 500, 1);
            return ("d" + random.Next(120), score, (long)random.Next(50));
        }).ToArray();
    }

    [Theory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task Every_devices_rank_matches_its_position_in_the_board_after_concurrent_submits(string backend)
    {
        await using var s = await StoreUnderTest.CreateAsync(backend);
        var submissions = Submissions();
        // Arrival order varies, and with it the time kept for equal scores. The ranks are
        // therefore compared with the board as stored, not with a fixed list.
        await Parallel.ForEachAsync(submissions, new ParallelOptions { MaxDegreeOfParallelism = 16 },
            async (x, _) => await s.Store.SubmitAsync(1, 1, x.Machine, x.Score, null, x.At, None));
        await AssertRanksFollowTheBoardAsync(s.Store, submissions.Select(x => x.Machine).Distinct().Count());

        // A board written before the group counts existed gets them when the schema step runs.
        foreach (var table in new[] { "rank_buckets", "rank_fine", "rank_ties" })
            await s.ExecuteAsync($"DROP TABLE {table}");
        // Only PostgreSQL has these functions, and they are removed along with the tables that
        // later steps create.
        if (backend == "postgres")
            await s.ExecuteAsync("DROP FUNCTION studio_submit_batch; DROP FUNCTION studio_order_key");
        await s.ExecuteAsync("DROP TABLE board_tops");
        // With only version 1 still recorded, MigrateAsync runs the steps from 2 on again and must
        // rebuild the dropped tables from the results already stored.
        await s.ExecuteAsync("DELETE FROM schema_version WHERE version >= 2");
        await s.Store.MigrateAsync(None);
        await AssertRanksFollowTheBoardAsync(s.Store, submissions.Select(x => x.Machine).Distinct().Count());
    }

    /// <summary>
    /// Reads the whole board as a device without a result, then asks for each listed device's own
    /// rank, which must equal its position. The limit of 1000 is well above the 120 possible
    /// devices, so nothing is cut off.
    /// </summary>
    private static async Task AssertRanksFollowTheBoardAsync(SqlStudioStore store, int devices)
    {
        var board = await store.GetRankingAsync(1, 1, "none", 1000, None);
        Assert.Equal(devices, board.Top.Count);
        for (int i = 0; i < board.Top.Count; i++)
        {
            // Only the own rank matters here, so a top list of one entry is enough.
            var own = await store.GetRankingAsync(1, 1, board.Top[i].Machine, 1, None);
            Assert.True(i + 1 == own.OwnRank, $"{board.Top[i].Machine} with {board.Top[i].Score} is at {i + 1} but ranked {own.OwnRank}");
        }
        // Without this check, a board and ranks that were wrong in the same way would agree and
        // pass.
        Assert.True(board.Top.Zip(board.Top.Skip(1)).All(p => p.First.Score >= p.Second.Score), "the board runs from the highest score down");
    }

    /// <summary>
    /// Heavy ties over many periods, equal times, scores packed into one fine group and spread over many,
    /// both signs, and devices that improve: every device's rank equals its position counted by brute force.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task Every_rank_equals_a_brute_force_count_over_ties_periods_and_groups(string backend)
    {
        await using var s = await StoreUnderTest.CreateAsync(backend);
        var random = new Random(11);
        // Repeated values make heavy ties more likely, while 1000 and its close neighbours differ
        // by only a few float steps.
        float[] pool = [7f, 7f, 7f, 3f, 3f, 1000f, 1000.0001f, 1000.0002f, 1000.5f, 65536f, 65537f, -2f, 0f, -0f, 1e-30f];
        var model = new Dictionary<string, (float Score, long At)>();
        for (int i = 0; i < 900; i++)
        {
            var machine = "m" + random.Next(160);
            // One score in four is a whole number from -50 to 199; the rest come from the pool.
            var score = random.Next(4) == 0 ? (float)random.Next(-50, 200) : pool[random.Next(pool.Length)];
            // The time is one of twelve period starts plus 0, 1000 or 2000, so equal times, near
            // times and different periods all occur.
            var at = ((long)random.Next(12) << RankBucket.PeriodBits) + random.Next(3) * 1000L;
            await s.Store.SubmitAsync(1, 1, machine, score, null, at, None);
            // The model compares scores in normalised form and replaces only on a strictly higher
            // one, so an equal result keeps its first time. Submits are awaited one by one, so the
            // store sees the same order as the model.
            score = RankBucket.Normalise(score);
            if (!model.TryGetValue(machine, out var best) || score > best.Score)
                model[machine] = (score, at);
        }

        // Ordinal comparison is part of the expected order: with equal score and time, m10 comes
        // before m9. A culture-aware comparison could order ids differently from the store.
        var order = model.OrderByDescending(x => x.Value.Score).ThenBy(x => x.Value.At).ThenBy(x => x.Key, StringComparer.Ordinal)
            .Select(x => x.Key).ToList();
        foreach (var (machine, i) in order.Select((m, i) => (m, i)))
        {
            var own = await s.Store.GetRankingAsync(1, 1, machine, 1, None);
            Assert.True(i + 1 == own.OwnRank, $"{machine} with {model[machine]} is at {i + 1} but ranked {own.OwnRank}");
        }
        Assert.Equal(order, (await s.Store.GetRankingAsync(1, 1, "none", 1000, None)).Top.Select(t => t.Machine));
    }

    /// <summary>One gathering holding the same device several times counts as its sends in order would.</summary>
    [PostgresAvailabilityTests.PostgresCasesFact]
    public async Task A_device_sent_twice_in_one_batch_keeps_its_highest_with_the_first_time_and_the_last_nickname()
    {
        await using var s = await StoreUnderTest.CreateAsync("postgres");
        // Its time of 250 lies between the two sevens that d sends at 200 and 300, so the order
        // shows which of them was kept.
        await s.Store.SubmitAsync(1, 1, "other", 7f, null, 250, None);
        // d sends 5 at 100 as Ann, 7 at 200 without a name and 7 at 300 as Bo; e sends 6 at 50. d
        // must end with 7 at 200, ahead of other, and be named Bo.
        await s.ExecuteAsync("SELECT studio_submit_batch(ARRAY[1,1,1,1], ARRAY[1,1,1,1], ARRAY['d','d','d','e'], " +
            "ARRAY[5,7,7,6]::real[], ARRAY[100,200,300,50]::bigint[], ARRAY['Ann',NULL,'Bo',NULL])");

        var board = await s.Store.GetRankingAsync(1, 1, "d", 10, None);
        Assert.Equal([("d", 7f), ("other", 7f), ("e", 6f)], board.Top.Select(t => (t.Machine, t.Score)));
        Assert.Equal((1, "Bo"), (board.OwnRank, board.OwnNickName));
        Assert.Equal(2, (await s.Store.GetRankingAsync(1, 1, "other", 10, None)).OwnRank);
        Assert.Equal(3, (await s.Store.GetRankingAsync(1, 1, "e", 10, None)).OwnRank);
    }

    /// <summary>A process keeps the top list it read; every change another process makes to it shows at once.</summary>
    [Theory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task A_kept_top_list_follows_every_change_made_by_another_process(string backend)
    {
        await using var s = await StoreUnderTest.CreateAsync(backend);
        var other = s.Another();
        // d0 to d4 score 10 to 14 at times 0 to 4, so the top three are d4, d3 and d2.
        for (int i = 0; i < 5; i++)
            await s.Store.SubmitAsync(1, 1, "d" + i, 10 + i, "n" + i, i, None);
        // Reads go through the first store and the later changes through the other, so a list kept
        // too long would show up here.
        async Task<string> TopAsync() => string.Join(" ", (await s.Store.GetRankingAsync(1, 1, "d0", 3, None)).Top
            .Select(t => $"{t.Machine}:{t.Score}:{t.NickName}:{t.Country}"));
        Assert.Equal("d4:14:n4:0 d3:13:n3:0 d2:12:n2:0", await TopAsync());

        await other.SubmitAsync(1, 1, "d0", 20, null, 9, None);          // into the top
        // d0 enters at the head with 20, and d2 drops out of the three.
        Assert.Equal("d0:20:n0:0 d4:14:n4:0 d3:13:n3:0", await TopAsync());
        await other.SubmitAsync(1, 1, "d3", 13, "Tess", 10, None);        // a listed device renamed by its result
        // The score of 13 equals d3's best, so its place stays and only the name changes.
        Assert.Equal("d0:20:n0:0 d4:14:n4:0 d3:13:Tess:0", await TopAsync());
        await other.SetNickNameAsync(1, "d4", "Fay", None);
        Assert.Equal("d0:20:n0:0 d4:14:Fay:0 d3:13:Tess:0", await TopAsync());
        await other.SetCountryAsync(1, "d0", 44, None);
        Assert.Equal("d0:20:n0:44 d4:14:Fay:0 d3:13:Tess:0", await TopAsync());
        await other.SubmitAsync(1, 2, "d1", 99, null, 11, None);          // another board
        await other.SubmitAsync(1, 1, "new", 13, null, 12, None);         // a tie that sorts below the listed one
        // Neither submit may alter this list: d1 scored under another rank type, and new ties with
        // d3 at 13 but at time 12 against d3's 3.
        Assert.Equal("d0:20:n0:44 d4:14:Fay:0 d3:13:Tess:0", await TopAsync());
        if (other is IAsyncDisposable disposable)
            await disposable.DisposeAsync();
    }

    [Fact]
    public void Score_groups_keep_the_order_of_scores_and_end_below_their_upper_bound()
    {
        // The scores must stand in ascending order, because the loop below compares each with its
        // right-hand neighbour.
        float[] scores = [-3e38f, -1e6f, -2.5f, -1f, -1e-30f, 0f, 1e-30f, 1f, 1.0000001f, 2f, 127f, 128f, 1e6f, 3e38f, float.MaxValue];
        // Neighbours may share a group, so equality is allowed; only a step backwards is wrong.
        foreach (var (lower, higher) in scores.Zip(scores.Skip(1)))
            Assert.True(RankBucket.Of(lower) <= RankBucket.Of(higher), $"{lower} and {higher}");
        foreach (var score in scores)
        {
            var bucket = RankBucket.Of(score);
            Assert.True(score < RankBucket.UpperBound(bucket), $"{score} is below its group's bound");
            // The bound is exclusive and belongs to the next group, so groups follow one another
            // without gap or overlap.
            Assert.Equal(bucket + 1, RankBucket.Of(RankBucket.UpperBound(bucket)));
        }
        // The two zeros compare as equal but differ in their bits, so they must still fall into
        // one group.
        Assert.Equal(RankBucket.Of(0f), RankBucket.Of(-0f));
    }
}
