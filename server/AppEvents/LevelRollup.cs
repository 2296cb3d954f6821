using Server.Storage;

namespace Server.AppEvents;

/// <summary>
/// Per-day counts of the level events, kept up to date in the transaction that stores each new event, so the
/// funnel of any period is read from a few rows per day and level instead of from every event. A finish is
/// timed against the latest start of the same level in the same run (session); race times are kept as counts
/// per whole second, which is what the median is taken from. A finish may carry a "Result" parameter;
/// "Success" counts as a win.
/// </summary>
public static class LevelRollup
{
    public const long DayMs = 86_400_000;

    /// <summary>Longest race time kept apart; longer races count in this last second.</summary>
    public const int MaxSeconds = 3600;

    public const string ResultKey = "Result";
    public const string WinResult = "Success";

    /// <summary>The schema step both databases share: the three tables, and the counts of the events already stored.</summary>
    public const string Migration =
        "CREATE TABLE level_days (day BIGINT NOT NULL, level INTEGER NOT NULL, started BIGINT NOT NULL, finished BIGINT NOT NULL, " +
        "results BIGINT NOT NULL, wins BIGINT NOT NULL, PRIMARY KEY (level, day));" +
        "CREATE TABLE level_times (day BIGINT NOT NULL, level INTEGER NOT NULL, seconds INTEGER NOT NULL, n BIGINT NOT NULL, " +
        "PRIMARY KEY (level, seconds, day));" +
        "CREATE TABLE level_open_races (session TEXT NOT NULL, level INTEGER NOT NULL, started_at BIGINT NOT NULL, PRIMARY KEY (session, level));" +
        "INSERT INTO level_days (day, level, started, finished, results, wins) " +
        "SELECT CASE WHEN logged_at < received_at THEN logged_at ELSE received_at END / 86400000, level, " +
        "SUM(CASE WHEN name = 'GameStart' THEN 1 ELSE 0 END), SUM(CASE WHEN name = 'GameFinish' THEN 1 ELSE 0 END), 0, 0 " +
        "FROM app_events WHERE level IS NOT NULL GROUP BY 1, 2;";

    private const string CountDay =
        "INSERT INTO level_days (day, level, started, finished, results, wins) VALUES (@day, @level, @started, @finished, @results, @wins) " +
        "ON CONFLICT (level, day) DO UPDATE SET started = level_days.started + excluded.started, " +
        "finished = level_days.finished + excluded.finished, results = level_days.results + excluded.results, wins = level_days.wins + excluded.wins";

    // A run restarts a level without finishing it (retry, quit): the newest start is the one a finish closes.
    private const string OpenRace =
        "INSERT INTO level_open_races (session, level, started_at) VALUES (@session, @level, @at) " +
        "ON CONFLICT (session, level) DO UPDATE SET started_at = excluded.started_at";

    private const string CloseRace =
        "DELETE FROM level_open_races WHERE session = @session AND level = @level AND started_at <= @at RETURNING started_at";

    private const string DropRace = "DELETE FROM level_open_races WHERE session = @session AND level = @level";

    private const string CountTime =
        "INSERT INTO level_times (day, level, seconds, n) VALUES (@day, @level, @seconds, @n) " +
        "ON CONFLICT (level, seconds, day) DO UPDATE SET n = level_times.n + excluded.n";

    // Both reads group in the order of the keys (level first, the day last), so the grouping streams along
    // the key instead of sorting every row of the period first.
    private const string SelectDays =
        "SELECT level, SUM(started), SUM(finished), SUM(results), SUM(wins) FROM level_days " +
        "WHERE day >= @from AND day <= @to GROUP BY level ORDER BY level";

    private const string SelectTimes =
        "SELECT level, seconds, SUM(n) FROM level_times WHERE day >= @from AND day <= @to GROUP BY level, seconds ORDER BY level, seconds";

    /// <summary>
    /// Counts the level events of a batch that were just stored as new, in the same transaction and in the
    /// order they were logged. A batch holds a run's starts and finishes together, so they are matched here
    /// first; only a finish whose start came in an earlier batch looks it up, and each day, level and second
    /// is written once per batch.
    /// </summary>
    public static async Task AddAsync(SqlScope write, IReadOnlyList<ReceivedEvent> events, CancellationToken ct)
    {
        var days = new Dictionary<(long Day, int Level), long[]>();
        var times = new Dictionary<(long Day, int Level, int Seconds), long>();
        // The newest start of each run and level in this batch, null once a finish closed it.
        var open = new Dictionary<(string Session, int Level), long?>();
        foreach (var received in events)
        {
            if (received.Level is not int level)
                continue;
            var e = received.Item;
            var day = Math.Min(e.time, received.ReceivedAt) / DayMs;
            if (!days.TryGetValue((day, level), out var counts))
                days[(day, level)] = counts = new long[4];
            var race = (e.session, level);
            if (e.name == SqlAppEventStore.StartEvent)
            {
                counts[0]++;
                open[race] = e.time;
                continue;
            }
            string? result = null;
            e.parameters?.TryGetValue(ResultKey, out result);
            counts[1]++;
            counts[2] += result is null ? 0 : 1;
            counts[3] += result == WinResult ? 1 : 0;
            long? started;
            if (open.TryGetValue(race, out var inBatch))
            {
                started = inBatch <= e.time ? inBatch : null;
                if (started is not null)
                    open[race] = null;
            }
            else
                started = await write.ScalarAsync(CloseRace, ct, ("session", e.session), ("level", level), ("at", e.time)) is { } stored and not DBNull
                    ? Convert.ToInt64(stored) : null;
            if (started is long from)
            {
                var seconds = (int)Math.Clamp((e.time - from) / 1000, 0, MaxSeconds);
                times[(day, level, seconds)] = times.GetValueOrDefault((day, level, seconds)) + 1;
            }
        }
        foreach (var ((session, level), at) in open)
            if (at is long startedAt)
                await write.ExecuteAsync(OpenRace, ct, ("session", session), ("level", level), ("at", startedAt));
            else
                await write.ExecuteAsync(DropRace, ct, ("session", session), ("level", level));
        foreach (var ((day, level), c) in days)
            await write.ExecuteAsync(CountDay, ct, ("day", day), ("level", level), ("started", c[0]), ("finished", c[1]), ("results", c[2]), ("wins", c[3]));
        foreach (var ((day, level, seconds), n) in times)
            await write.ExecuteAsync(CountTime, ct, ("day", day), ("level", level), ("seconds", seconds), ("n", n));
    }

    /// <summary>The funnel of the days <paramref name="fromDay"/> to <paramref name="toDay"/> (days since 1970, UTC), in level order.</summary>
    public static async Task<List<LevelPeriodRow>> ReadAsync(SqlScope read, long fromDay, long toDay, CancellationToken ct)
    {
        var rows = new List<LevelPeriodRow>();
        var byLevel = new Dictionary<int, LevelPeriodRow>();
        await using (var reader = await read.ReaderAsync(SelectDays, ct, ("from", fromDay), ("to", toDay)))
        {
            while (await reader.ReadAsync(ct))
            {
                var row = new LevelPeriodRow(Convert.ToInt32(reader.GetValue(0)), Convert.ToInt64(reader.GetValue(1)),
                    Convert.ToInt64(reader.GetValue(2)), Convert.ToInt64(reader.GetValue(3)), Convert.ToInt64(reader.GetValue(4)));
                rows.Add(row);
                byLevel[row.Level] = row;
            }
        }
        await using (var reader = await read.ReaderAsync(SelectTimes, ct, ("from", fromDay), ("to", toDay)))
        {
            while (await reader.ReadAsync(ct))
                if (byLevel.TryGetValue(Convert.ToInt32(reader.GetValue(0)), out var row))
                    row.Times.Add((Convert.ToInt32(reader.GetValue(1)), Convert.ToInt64(reader.GetValue(2))));
        }
        return rows;
    }
}
