using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using OxBasic.Wire;
using OxBasic.Wire.Races;

namespace ServerLoad;

/// <summary>
/// Sends mutants of a real tape to POST /races and counts the answers by class and refusal code. A pass has no
/// 5xx, no transport error, the server alive afterwards, and no accepted tape whose claim beats the real one's.
/// A busy answer (503) is sent again after its Retry-After, a bounded number of times.
/// </summary>
public static class TapeFuzzRun
{
    private const int BusyRetries = 20;

    public static async Task<int> RunAsync(LoadSettings s)
    {
        if (s.Tape is null)
        {
            Console.Error.WriteLine("tapes: --tape FILE is needed");
            return 2;
        }
        var bytes = await File.ReadAllBytesAsync(s.Tape);
        var tape = RaceTapeCodec.TryRead(bytes, out var error) ?? throw new InvalidDataException($"{s.Tape}: {error}");
        var mutator = new TapeMutator(tape, bytes, s.Seed);
        using var http = Client.Create(s.Concurrency);
        var counts = new ConcurrentDictionary<string, int>();
        int next = -1, serverErrors = 0, transport = 0, better = 0, accepted = 0;

        await Task.WhenAll(Enumerable.Range(0, s.Concurrency).Select(async worker =>
        {
            while (true)
            {
                var i = Interlocked.Increment(ref next);
                if (i >= s.Requests)
                    return;
                var (kind, body) = mutator.Make(i);
                // Every worker is its own device, so the real-time rule is tested too, not only the checks.
                var url = new Uri(s.Url, $"{RacePaths.Submit.TrimStart('/')}?device=fuzz-{worker}");
                try
                {
                    for (var attempt = 0; ; attempt++)
                    {
                        using var response = await http.PostAsync(url, new ByteArrayContent(body));
                        var text = await response.Content.ReadAsStringAsync();
                        var code = (int)response.StatusCode;
                        if (code == 503 && attempt < BusyRetries)
                        {
                            await Task.Delay(TimeSpan.FromSeconds(response.Headers.RetryAfter?.Delta?.TotalSeconds ?? 1));
                            continue;
                        }
                        if (code >= 500)
                            Interlocked.Increment(ref serverErrors);
                        if (code == 200)
                        {
                            Interlocked.Increment(ref accepted);
                            var verdict = JsonSerializer.Deserialize<RaceVerdict>(text, WireJson.Options)!;
                            if (verdict.gold > tape.Result.Gold || (verdict.won && (tape.Result.Outcome != TapeOutcome.Success || verdict.raceSeconds < tape.Result.RaceSeconds)))
                                Interlocked.Increment(ref better);
                        }
                        counts.AddOrUpdate($"{kind} {code} {Reason(text, code)}", 1, (_, n) => n + 1);
                        break;
                    }
                }
                catch (HttpRequestException) when (body.Length > 16 * 1024)
                {
                    // The server may answer 413 and close before the whole body is sent.
                    counts.AddOrUpdate($"{kind} closed-after-413", 1, (_, n) => n + 1);
                }
                catch (HttpRequestException e)
                {
                    if (Interlocked.Increment(ref transport) <= 3)
                        Console.Error.WriteLine($"transport error on {kind} ({body.Length} bytes): {e.Message}");
                }
            }
        }));

        bool alive;
        try
        {
            using var health = await http.GetAsync(new Uri(s.Url, "health"));
            alive = health.IsSuccessStatusCode;
        }
        catch (HttpRequestException)
        {
            alive = false;
        }
        foreach (var (key, n) in counts.OrderBy(p => p.Key, StringComparer.Ordinal))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {n,6}  {key}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"tapes: requests={s.Requests} accepted={accepted} accepted-better-than-real={better} 5xx={serverErrors} transport-errors={transport} alive-after={alive}"));
        return serverErrors == 0 && transport == 0 && better == 0 && alive ? 0 : 1;
    }

    // The refusal's code: the first word of the problem's detail ("checksum: ...").
    private static string Reason(string body, int code)
    {
        if (code is < 400 or >= 500)
            return "";
        try
        {
            using var doc = JsonDocument.Parse(body);
            var detail = doc.RootElement.TryGetProperty("detail", out var d) ? d.GetString() ?? "" : "";
            var colon = detail.IndexOf(':');
            return colon > 0 && colon < 20 ? detail[..colon] : "?";
        }
        catch (JsonException)
        {
            return "?";
        }
    }
}
