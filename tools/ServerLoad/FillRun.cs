using System.Diagnostics;
using System.Globalization;
using Npgsql;
using NpgsqlTypes;
using Server.Storage;

namespace ServerLoad;

/// <summary>
/// Fills one board of a fresh PostgreSQL database with made-up bests, laid out exactly as the server keeps
/// them: the server's own schema steps make the tables, the bests and profiles arrive by COPY with the
/// board's indexes built afterwards, and the rank counts come from the server's own grouping of the same rows.
/// Scores have heavy ties: a quarter-million devices share the ten lowest scores, and one score holds
/// <see cref="LargestTie"/> devices.
/// </summary>
public static class FillRun
{
    /// <summary>Devices given the one large tie's score.</summary>
    public const int LargestTie = 46_000;

    /// <summary>The score of the large tie.</summary>
    public const float TieScore = 5000f;

    /// <summary>How far back the made-up bests were reached.</summary>
    private static readonly TimeSpan s_history = TimeSpan.FromDays(365);

    /// <summary>The machine id of fill device <paramref name="i"/>.</summary>
    public static string Machine(int i) => "fill" + i.ToString("D9", CultureInfo.InvariantCulture);

    public static async Task<int> RunAsync(LoadSettings s)
    {
        if (s.Database is null)
        {
            Console.Error.WriteLine("fill: --db CONNECTION is needed");
            return 2;
        }
        var clock = Stopwatch.StartNew();
        await using (var store = new PostgresStudioStore(s.Database))
            await store.MigrateAsync(CancellationToken.None);
        await using var data = NpgsqlDataSource.Create(s.Database);
        await ExecuteAsync(data, "SET maintenance_work_mem = '1GB'; TRUNCATE bests, players, rank_buckets, rank_fine, rank_ties; " +
            "ALTER TABLE bests DROP CONSTRAINT bests_pkey; DROP INDEX bests_order; ALTER TABLE players DROP CONSTRAINT players_pkey");

        var random = new Random(s.Seed);
        var now = (DateTimeOffset.UtcNow.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / TimeSpan.TicksPerMicrosecond;
        var span = (long)s_history.TotalMicroseconds;
        var counts = new RankCounts();
        await using (var connection = await data.OpenConnectionAsync())
        {
            await using (var bests = await connection.BeginBinaryImportAsync(
                "COPY bests (kind, rank_type, machine, score, reached_at) FROM STDIN (FORMAT BINARY)"))
            {
                for (int i = 0; i < s.Rows; i++)
                {
                    var u = random.NextDouble();
                    var score = i < LargestTie ? TieScore : (float)Math.Floor(100_000 * u * u);
                    var at = now - (long)(random.NextDouble() * span);
                    await bests.StartRowAsync();
                    await bests.WriteAsync(1, NpgsqlDbType.Integer);
                    await bests.WriteAsync(1, NpgsqlDbType.Integer);
                    await bests.WriteAsync(Machine(i), NpgsqlDbType.Text);
                    await bests.WriteAsync(score, NpgsqlDbType.Real);
                    await bests.WriteAsync(at, NpgsqlDbType.Bigint);
                    counts.Add(1, 1, score, at);
                }
                await bests.CompleteAsync();
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fill: {s.Rows} bests copied at {clock.Elapsed.TotalSeconds:F0} s"));

            await using (var players = await connection.BeginBinaryImportAsync(
                "COPY players (kind, machine, nickname, country) FROM STDIN (FORMAT BINARY)"))
            {
                for (int i = 0; i < s.Rows; i += 2)
                {
                    await players.StartRowAsync();
                    await players.WriteAsync(1, NpgsqlDbType.Integer);
                    await players.WriteAsync(Machine(i), NpgsqlDbType.Text);
                    await players.WriteAsync("p" + (i % 100_000).ToString(CultureInfo.InvariantCulture), NpgsqlDbType.Text);
                    await players.WriteAsync(i % 200, NpgsqlDbType.Integer);
                }
                await players.CompleteAsync();
            }
            await CopyCountsAsync(connection, counts);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"fill: profiles and counts ({counts.Coarse.Count} coarse, {counts.Fine.Count} fine, {counts.Ties.Count} tie rows) copied at {clock.Elapsed.TotalSeconds:F0} s"));
        }

        await ExecuteAsync(data, "SET maintenance_work_mem = '1GB'; ALTER TABLE bests ADD PRIMARY KEY (kind, rank_type, machine)");
        await ExecuteAsync(data, "SET maintenance_work_mem = '1GB'; CREATE INDEX bests_order ON bests (kind, rank_type, score DESC, reached_at, machine)");
        await ExecuteAsync(data, "SET maintenance_work_mem = '1GB'; ALTER TABLE players ADD PRIMARY KEY (kind, machine)");
        foreach (var table in new[] { "bests", "players", "rank_buckets", "rank_fine", "rank_ties" })
            await ExecuteAsync(data, $"VACUUM ANALYZE {table}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fill: rows={s.Rows} largest-tie={LargestTie} seconds={clock.Elapsed.TotalSeconds:F0}"));
        return 0;
    }

    private static async Task CopyCountsAsync(NpgsqlConnection connection, RankCounts counts)
    {
        await using (var coarse = await connection.BeginBinaryImportAsync("COPY rank_buckets (kind, rank_type, bucket, n) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var ((k, t, b), n) in counts.Coarse)
                await coarse.WriteRowAsync(default, k, t, b, n);
            await coarse.CompleteAsync();
        }
        await using (var fine = await connection.BeginBinaryImportAsync("COPY rank_fine (kind, rank_type, fine, n) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var ((k, t, f), n) in counts.Fine)
                await fine.WriteRowAsync(default, k, t, f, n);
            await fine.CompleteAsync();
        }
        await using var ties = await connection.BeginBinaryImportAsync("COPY rank_ties (kind, rank_type, score, period, n) FROM STDIN (FORMAT BINARY)");
        foreach (var ((k, t, score, p), n) in counts.Ties)
            await ties.WriteRowAsync(default, k, t, score, p, n);
        await ties.CompleteAsync();
    }

    private static async Task ExecuteAsync(NpgsqlDataSource data, string sql)
    {
        await using var command = data.CreateCommand(sql);
        command.CommandTimeout = 0;
        await command.ExecuteNonQueryAsync();
    }
}
