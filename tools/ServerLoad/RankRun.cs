using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Npgsql;
using OxBasic.Wire;

namespace ServerLoad;

/// <summary>
/// Own-rank latency by position: the devices at rank 1, 10 %, the median, 90 %, the last rank and the end of
/// the largest tie are found in the database, then concurrent readers ask the server for each one's ranking
/// list over HTTP. Each answer's rank is compared with the position (off while other submits move the board).
/// </summary>
public static class RankRun
{
    public static async Task<int> RunAsync(LoadSettings s)
    {
        if (s.Database is null)
        {
            Console.Error.WriteLine("rank: --db CONNECTION is needed to find the devices at each position");
            return 2;
        }
        var positions = await PositionsAsync(s.Database);
        using var http = Client.Create(s.Concurrency);
        var failures = 0;
        foreach (var (name, rank, machine) in positions)
        {
            var body = Encoding.UTF8.GetBytes($"{{\"KindID\":1,\"Machine\":\"{machine}\",\"rankType\":1}}");
            ByteMaps.Apply(ByteMaps.Send, body);
            var url = new Uri(s.Url, MessageKeys.StatisticsPath.TrimStart('/') + MessageKeys.RankQuest);
            for (int i = 0; i < Math.Min(s.Warmup, 200); i++)
                await AskAsync(http, url, body);

            var latencies = new double[s.Requests];
            int next = -1, wrong = 0, errors = 0;
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, s.Concurrency).Select(async _ =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < s.Requests)
                {
                    long start = Stopwatch.GetTimestamp();
                    var answered = await AskAsync(http, url, body);
                    latencies[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    if (answered is null)
                        Interlocked.Increment(ref errors);
                    else if (s.Check && answered != rank)
                        Interlocked.Increment(ref wrong);
                }
            }));
            Array.Sort(latencies);
            var checkedRanks = s.Check ? $" wrong-ranks={wrong}" : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rank: position={name} rank={rank} readers={s.Concurrency} requests={s.Requests} rps={s.Requests / clock.Elapsed.TotalSeconds:F0} " +
                $"p50={latencies[s.Requests / 2]:F2}ms p99={latencies[Math.Min(s.Requests - 1, (int)(s.Requests * 0.99))]:F2}ms errors={errors}{checkedRanks}"));
            failures += errors + wrong;
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The rank in the answer, or null when the request failed.</summary>
    private static async Task<long?> AskAsync(HttpClient http, Uri url, byte[] body)
    {
        try
        {
            using var response = await http.PostAsync(url, new ByteArrayContent(body));
            var reply = await response.Content.ReadAsByteArrayAsync();
            if (!response.IsSuccessStatusCode)
                return null;
            ByteMaps.Apply(ByteMaps.Recv, reply);
            using var json = JsonDocument.Parse(reply.AsMemory(MessageKeys.ReplyKeySize));
            return json.RootElement.GetProperty("UserRank").GetInt64();
        }
        catch (HttpRequestException)
        {
            return null;
        }
    }

    private static async Task<List<(string Name, long Rank, string Machine)>> PositionsAsync(string connectionString)
    {
        await using var data = NpgsqlDataSource.Create(connectionString);
        var total = Convert.ToInt64(await ScalarAsync(data, "SELECT COUNT(*) FROM bests WHERE kind = 1 AND rank_type = 1", null));
        var tieStart = Convert.ToInt64(await ScalarAsync(data, "SELECT COUNT(*) FROM bests WHERE kind = 1 AND rank_type = 1 AND score > @s", FillRun.TieScore));
        var tieSize = Convert.ToInt64(await ScalarAsync(data, "SELECT COUNT(*) FROM bests WHERE kind = 1 AND rank_type = 1 AND score = @s", FillRun.TieScore));
        var ranks = new List<(string, long)>
        {
            ("first", 1), ("10%", Math.Max(1, total / 10)), ("median", Math.Max(1, total / 2)), ("90%", Math.Max(1, total * 9 / 10)),
            ("last", total), ("tie-middle", tieStart + Math.Max(1, tieSize / 2)), ("tie-end", tieStart + tieSize),
        };
        var found = new List<(string, long, string)>();
        foreach (var (name, rank) in ranks)
        {
            // Slow at millions of rows (it walks the index), but run once per position before the clock starts.
            var machine = (string)(await ScalarAsync(data,
                "SELECT machine FROM bests WHERE kind = 1 AND rank_type = 1 ORDER BY score DESC, reached_at, machine OFFSET @k LIMIT 1", rank - 1))!;
            found.Add((name, rank, machine));
        }
        return found;
    }

    private static async Task<object?> ScalarAsync(NpgsqlDataSource data, string sql, object? parameter)
    {
        await using var command = data.CreateCommand(sql);
        command.CommandTimeout = 0;
        if (parameter is not null)
            command.Parameters.AddWithValue(sql.Contains("@k", StringComparison.Ordinal) ? "k" : "s", parameter);
        return await command.ExecuteScalarAsync();
    }
}
