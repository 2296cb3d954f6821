using Server.Storage;

namespace Server.Races;

/// <summary>
/// The gold board's counts, kept in the same transaction as each change of a device's verified gold (the same
/// SQL on both databases): devices per coarse group, per fine group, and per total and period, so that an own
/// rank is a sum over bounded ranges of counts plus a few index rows at any board size.
/// </summary>
internal static class GoldCounts
{
    /// <summary>
    /// Schema step shared by both databases: the count tables, filled from the totals stored, and the totals
    /// indexed in the board's own order (more gold first), which the top list and the neighbours read in
    /// either direction without sorting the board.
    /// </summary>
    public static readonly Migration Step = new(33,
        "DROP INDEX race_gold_order;" +
        "CREATE INDEX race_gold_rank ON race_devices (gold DESC, gold_at, device);" +
        "CREATE TABLE race_gold_buckets (bucket BIGINT NOT NULL PRIMARY KEY, n BIGINT NOT NULL);" +
        "CREATE TABLE race_gold_fine (fine BIGINT NOT NULL PRIMARY KEY, n BIGINT NOT NULL);" +
        "CREATE TABLE race_gold_ties (gold BIGINT NOT NULL, period BIGINT NOT NULL, n BIGINT NOT NULL, PRIMARY KEY (gold, period));",
        (connection, tx, ct) => FillAsync(new SqlScope(connection, tx, null), ct));

    /// <summary>The devices on the board (any gold at all), from the counts.</summary>
    public const string Entries = "(SELECT COALESCE(SUM(n), 0) FROM race_gold_buckets)";

    /// <summary>
    /// Devices ahead of (@value, @at, @device), before hidden ones are taken off: more gold by coarse group, by fine
    /// group inside its coarse group, by total inside its fine group (one count per total and period), then the
    /// same total in earlier periods, earlier in its own period, and at the same moment a smaller device id.
    /// </summary>
    public const string Ahead =
        "(SELECT COALESCE(SUM(n), 0) FROM race_gold_buckets WHERE bucket > @bucket) + " +
        "(SELECT COALESCE(SUM(n), 0) FROM race_gold_fine WHERE fine > @fine AND fine < @fineEnd) + " +
        "(SELECT COALESCE(SUM(n), 0) FROM race_gold_ties WHERE gold > @value AND gold < @upper) + " +
        "(SELECT COALESCE(SUM(n), 0) FROM race_gold_ties WHERE gold = @value AND period < @period) + " +
        "(SELECT COUNT(*) FROM race_devices WHERE gold = @value AND gold_at >= @periodStart AND gold_at < @at) + " +
        "(SELECT COUNT(*) FROM race_devices WHERE gold = @value AND gold_at = @at AND device < @device)";

    private const string IntoBucket =
        "INSERT INTO race_gold_buckets (bucket, n) VALUES (@key, @n) ON CONFLICT (bucket) DO UPDATE SET n = race_gold_buckets.n + excluded.n";
    private const string OutOfBucket =
        "UPDATE race_gold_buckets SET n = n - 1 WHERE bucket = @key; DELETE FROM race_gold_buckets WHERE bucket = @key AND n = 0";
    private const string IntoFine =
        "INSERT INTO race_gold_fine (fine, n) VALUES (@key, @n) ON CONFLICT (fine) DO UPDATE SET n = race_gold_fine.n + excluded.n";
    private const string OutOfFine =
        "UPDATE race_gold_fine SET n = n - 1 WHERE fine = @key; DELETE FROM race_gold_fine WHERE fine = @key AND n = 0";
    private const string IntoTie =
        "INSERT INTO race_gold_ties (gold, period, n) VALUES (@gold, @period, @n) ON CONFLICT (gold, period) DO UPDATE SET n = race_gold_ties.n + excluded.n";
    private const string OutOfTie =
        "UPDATE race_gold_ties SET n = n - 1 WHERE gold = @gold AND period = @period; " +
        "DELETE FROM race_gold_ties WHERE gold = @gold AND period = @period AND n = 0";

    /// <summary>
    /// Moves one device's count from its old total (none when it had no gold) to its new one. More gold is a
    /// higher group and a higher tie key, so every table's rows are touched in key order: writers meeting on the
    /// same rows cannot wait on each other in a circle.
    /// </summary>
    public static async Task MoveAsync(SqlScope write, GoldGroups? old, GoldGroups now, CancellationToken ct)
    {
        if (old is not { } was)
        {
            await write.ExecuteAsync(IntoBucket, ct, ("key", now.Bucket), ("n", 1L));
            await write.ExecuteAsync(IntoFine, ct, ("key", now.Fine), ("n", 1L));
            await write.ExecuteAsync(IntoTie, ct, ("gold", now.Gold), ("period", now.Period), ("n", 1L));
            return;
        }
        if (was.Bucket != now.Bucket)
        {
            await write.ExecuteAsync(OutOfBucket, ct, ("key", was.Bucket));
            await write.ExecuteAsync(IntoBucket, ct, ("key", now.Bucket), ("n", 1L));
        }
        if (was.Fine != now.Fine)
        {
            await write.ExecuteAsync(OutOfFine, ct, ("key", was.Fine));
            await write.ExecuteAsync(IntoFine, ct, ("key", now.Fine), ("n", 1L));
        }
        await write.ExecuteAsync(OutOfTie, ct, ("gold", was.Gold), ("period", was.Period));
        await write.ExecuteAsync(IntoTie, ct, ("gold", now.Gold), ("period", now.Period), ("n", 1L));
    }

    /// <summary>Fills the counts from the totals stored (a schema step, or a bulk fill beside the totals it wrote).</summary>
    public static async Task FillAsync(SqlScope scope, CancellationToken ct)
    {
        var buckets = new Dictionary<long, long>();
        var fine = new Dictionary<long, long>();
        var ties = new Dictionary<(long, long), long>();
        await using (var reader = await scope.ReaderAsync("SELECT gold, gold_at FROM race_devices WHERE gold > 0", ct))
        {
            while (await reader.ReadAsync(ct))
            {
                var g = GoldGroups.Of(Convert.ToInt64(reader.GetValue(0)), Convert.ToInt64(reader.GetValue(1)));
                buckets[g.Bucket] = buckets.GetValueOrDefault(g.Bucket) + 1;
                fine[g.Fine] = fine.GetValueOrDefault(g.Fine) + 1;
                ties[(g.Gold, g.Period)] = ties.GetValueOrDefault((g.Gold, g.Period)) + 1;
            }
        }
        foreach (var (key, n) in buckets)
            await scope.ExecuteAsync(IntoBucket, ct, ("key", key), ("n", n));
        foreach (var (key, n) in fine)
            await scope.ExecuteAsync(IntoFine, ct, ("key", key), ("n", n));
        foreach (var ((gold, period), n) in ties)
            await scope.ExecuteAsync(IntoTie, ct, ("gold", gold), ("period", period), ("n", n));
    }
}
