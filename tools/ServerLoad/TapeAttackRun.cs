using System.Diagnostics;
using System.Globalization;
using System.Net;
using OxBasic.Wire.Races;

namespace ServerLoad;

/// <summary>
/// What an attacker sends to POST /races, one kind at a time: random bytes, a 20 MB body, a real tape
/// (--tape FILE) carrying two million input events, and 500 tapes a second from one device for three seconds.
/// Prints the answers of each kind by status and whether /health still answers; a pass has no 5xx.
/// </summary>
public static class TapeAttackRun
{
    public static async Task<int> RunAsync(LoadSettings s)
    {
        if (s.Tape is null)
        {
            Console.Error.WriteLine("attack: --tape FILE is needed");
            return 2;
        }
        var bytes = await File.ReadAllBytesAsync(s.Tape);
        var tape = RaceTapeCodec.TryRead(bytes, out var error) ?? throw new InvalidDataException($"{s.Tape}: {error}");
        using var http = Client.Create(64);
        http.BaseAddress = s.Url;
        var rng = new Random(s.Seed);
        var random = new byte[3000];
        rng.NextBytes(random);
        var events = Enumerable.Range(0, 2_000_000)
            .Select(i => TapeEvent.Pointer((int)(i * (long)tape.FrameTicks.Count / 2_000_000), 8 + i % 2, 8, i % 2 == 0)).ToArray();
        var serverErrors = 0;

        async Task<int> Kind(string name, IEnumerable<Func<Task<HttpStatusCode>>> sends)
        {
            var statuses = await Task.WhenAll(sends.Select(send => send()));
            var line = string.Join(", ", statuses.GroupBy(x => (int)x).OrderBy(g => g.Key).Select(g => $"{g.Key} x{g.Count()}"));
            Console.WriteLine($"attack: {name}: {line}");
            return statuses.Count(x => (int)x >= 500 && x != HttpStatusCode.ServiceUnavailable);
        }

        serverErrors += await Kind("random bytes", [() => Post(http, random, "attacker")]);
        serverErrors += await Kind("20 MB body", [() => Post(http, new byte[20 * 1024 * 1024], "attacker")]);
        serverErrors += await Kind("two million events", [() => Post(http, RaceTapeCodec.Write(tape with { Events = events }), "attacker")]);

        // 500 a second from one device for three seconds, each sent on its tick.
        var clock = Stopwatch.StartNew();
        serverErrors += await Kind("500/s from one device for 3 s", Enumerable.Range(0, 1500).Select<int, Func<Task<HttpStatusCode>>>(i => async () =>
        {
            var due = TimeSpan.FromMilliseconds(i * 2);
            if (due > clock.Elapsed)
                await Task.Delay(due - clock.Elapsed);
            return await Post(http, bytes, "flooder");
        }));
        using var health = await http.GetAsync("health");
        var healthBody = await health.Content.ReadAsStringAsync();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"attack: 5xx other than 503={serverErrors} health={(int)health.StatusCode} {healthBody}"));
        return serverErrors == 0 && health.IsSuccessStatusCode ? 0 : 1;
    }

    private static async Task<HttpStatusCode> Post(HttpClient http, byte[] body, string device)
    {
        try
        {
            using var response = await http.PostAsync($"{RacePaths.Submit.TrimStart('/')}?device={device}", new ByteArrayContent(body));
            return response.StatusCode;
        }
        catch (HttpRequestException)
        {
            // A connection the server closed while the body was still going: an answer before reading it all.
            return 0;
        }
    }
}
