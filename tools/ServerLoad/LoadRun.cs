/*
 * Measures how fast the server answers well-formed requests. RunAsync first warms the server up,
 * then starts the clock and lets the workers claim request numbers from a shared counter, each
 * sending through SendAsync and recording latency and status. Only when all workers are done are
 * the latencies sorted, the percentiles read and the summary printed. The exit code is 0 only if
 * each measured request returned 200.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using OxBasic.Wire;

namespace ServerLoad;

/// <summary>A fixed number of requests from a fixed number of concurrent workers; throughput and latency.</summary>
public static class LoadRun
{
    public static async Task<int> RunAsync(LoadSettings s)
    {
        using var http = Client.Create(s.Concurrency);
        var latencies = new double[s.Requests];
        int next = -1, errors = 0;
        var statuses = new int[600];

        // Warm-up requests open the connections and let the server's code reach its optimised form; they
        // count in nothing below. Their devices come from other seeds than the measured ones.
        int warm = -1;
        await Task.WhenAll(Enumerable.Range(0, s.Concurrency).Select(async w =>
        {
            // Random uses the absolute value of a negative seed, so 64 workers warm up with seeds
            // 1 to 64, while the measured ones start at 1000 for the default seed.
            var random = new Random(-1 - w);
            int i;
            // At least as many requests as workers are sent, even with --warmup 0, so there is one
            // for each connection to open.
            while ((i = Interlocked.Increment(ref warm)) < Math.Max(s.Warmup, s.Concurrency))
                await SendAsync(http, s, i, random);
        }));

        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, s.Concurrency).Select(async w =>
        {
            var random = new Random(s.Seed * 1000 + w);
            while (true)
            {
                int i = Interlocked.Increment(ref next);
                if (i >= s.Requests)
                    return;
                long start = Stopwatch.GetTimestamp();
                var status = await SendAsync(http, s, i, random);
                // An index belongs to a single worker, so this write needs no lock; the status
                // counters are shared and do.
                latencies[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // Slot 0 collects requests that got no answer, since SendAsync returns 0 for them.
                Interlocked.Increment(ref statuses[Math.Clamp(status, 0, 599)]);
                if (status != 200)
                    Interlocked.Increment(ref errors);
            }
        }));
        clock.Stop();

        Array.Sort(latencies);
        var summary = string.Join(" ", statuses.Select((n, code) => (n, code)).Where(x => x.n > 0).Select(x => $"{x.code}:{x.n}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{s.Mode}: requests={s.Requests} concurrency={s.Concurrency} warmup={s.Warmup} seconds={clock.Elapsed.TotalSeconds:F2} " +
            $"rps={s.Requests / clock.Elapsed.TotalSeconds:F0} p50={Percentile(latencies, 0.50):F2}ms p99={Percentile(latencies, 0.99):F2}ms " +
            $"errors={errors} statuses={summary}"));
        return errors == 0 ? 0 : 1;
    }

    /// <summary>
    /// Sends one request and returns its status code. In the rankings modes the body is built as
    /// JSON, encoded and then mapped before posting, the mapping coming last because it works on
    /// the encoded bytes.
    /// </summary>
    private static async Task<int> SendAsync(HttpClient http, LoadSettings s, int i, Random random)
    {
        try
        {
            if (s.Mode == "health")
            {
                using var health = await http.GetAsync(new Uri(s.Url, "health"));
                await health.Content.ReadAsByteArrayAsync();
                return (int)health.StatusCode;
            }
            // Device 42 becomes load00000042 with the nickname p0042, since the nickname keeps the
            // last four digits.
            var machine = "load" + random.Next(s.Devices).ToString("D8", CultureInfo.InvariantCulture);
            // Mixed mode submits on even request numbers and asks for the list on odd ones, which
            // splits the total in half.
            bool submit = s.Mode switch { "submit" => true, "list" => false, _ => i % 2 == 0 };
            var (key, json) = submit
                ? (MessageKeys.RankSend, $"{{\"KindID\":1,\"Machine\":\"{machine}\",\"NickName\":\"p{machine[^4..]}\",\"RankType\":1,\"Num\":{random.Next(100000)}}}")
                : (MessageKeys.RankQuest, $"{{\"KindID\":1,\"Machine\":\"{machine}\",\"rankType\":1}}");
            var body = Encoding.UTF8.GetBytes(json);
            ByteMaps.Apply(ByteMaps.Send, body);
            using var response = await http.PostAsync(new Uri(s.Url, MessageKeys.StatisticsPath.TrimStart('/') + key), new ByteArrayContent(body));
            await response.Content.ReadAsByteArrayAsync();
            return (int)response.StatusCode;
        }
        catch (HttpRequestException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Needs the values in ascending order. For 50,000 requests, p99 reads index 49,500; the Min
    /// keeps p = 1 inside the array.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
