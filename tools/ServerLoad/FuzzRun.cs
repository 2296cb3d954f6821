/*
 * Posts a prepared list of damaged requests from concurrent workers and sorts the outcomes into
 * counters. FuzzBodies makes the whole list first, then the workers claim indexes from a shared
 * counter until it runs out. Once all have finished, a health request finds out whether the server
 * still answers, and the summary and exit code follow from the counters and that probe.
 */
using System.Globalization;
using OxBasic.Wire;

namespace ServerLoad;

/// <summary>Sends the fuzz bodies and counts answers by class; afterwards the server must still answer its probe.</summary>
public static class FuzzRun
{
    /// <summary>
    /// 16,384 bytes. Of the FuzzBodies cases only the long string, with up to 19,999 characters,
    /// grows past this.
    /// </summary>
    private const int OversizeBytes = 16 * 1024;

    public static async Task<int> RunAsync(LoadSettings s)
    {
        using var http = Client.Create(s.Concurrency);
        var fuzz = new FuzzBodies(s.Seed);
        // ToArray makes all requests here on one thread, because the generator's Random can't be
        // shared by the workers.
        var requests = Enumerable.Range(0, s.Requests).Select(_ => fuzz.Next()).ToArray();
        int next = -1, ok = 0, client = 0, server = 0, transport = 0, oversizeCut = 0;

        await Task.WhenAll(Enumerable.Range(0, s.Concurrency).Select(async _ =>
        {
            while (true)
            {
                // Starting from -1, the first increment yields 0, and no two workers get the same
                // index.
                int i = Interlocked.Increment(ref next);
                if (i >= requests.Length)
                    return;
                var (key, body, map) = requests[i];
                if (map)
                    ByteMaps.Apply(ByteMaps.Send, body);
                try
                {
                    // The key is appended as text with no separator, so escapes such as %20 made
                    // by RandomKey stay part of the path.
                    using var response = await http.PostAsync(s.Url + MessageKeys.StatisticsPath.TrimStart('/') + key, new ByteArrayContent(body));
                    await response.Content.ReadAsByteArrayAsync();
                    var code = (int)response.StatusCode;
                    if (code >= 500)
                        Interlocked.Increment(ref server);
                    else if (code >= 400)
                        Interlocked.Increment(ref client);
                    else
                        Interlocked.Increment(ref ok);
                }
                catch (HttpRequestException) when (body.Length > OversizeBytes)
                {
                    // The server may answer 413 and close before the client has sent the whole body; the
                    // client then sees the closed connection instead of the answer.
                    Interlocked.Increment(ref oversizeCut);
                }
                catch (HttpRequestException e)
                {
                    // Every failure is counted, but only the first three are printed.
                    if (Interlocked.Increment(ref transport) <= 3)
                    {
                        // For the first request there is none before it, so index 0 is shown
                        // again.
                        var (previousKey, previousBody, _) = requests[Math.Max(0, i - 1)];
                        Console.Error.WriteLine($"transport error on key '{key}', {body.Length} bytes: {e.Message} {e.InnerException?.Message}; " +
                            $"the request before (the culprit when running one at a time): key '{previousKey}', {previousBody.Length} bytes");
                    }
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
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fuzz: requests={requests.Length} 2xx={ok} 4xx={client} 5xx={server} oversize-closed={oversizeCut} transport-errors={transport} alive-after={alive}"));
        // Answers in the 400s are the expected reply to broken input and don't fail the run, nor
        // do cut oversize bodies; a 5xx, a transport error or a failed probe does.
        return server == 0 && transport == 0 && alive ? 0 : 1;
    }
}
