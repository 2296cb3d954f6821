using System.Net;
using System.Text;
using Engine.Logging;
using OxBasic.Wire.AppEvents;

namespace IC.Analytics;

/// <summary>
/// Uploads the queue to the server's app-events endpoint on a background task, oldest events first, and
/// deletes a batch only once the server acknowledged it. While the server cannot be reached it keeps the
/// events and tries again after a wait that doubles up to a limit. A batch the server refuses as malformed or too
/// large (400, 413) is split until the one refused event is found; that event is moved out of the queue with its
/// reason. Every other answer, and no answer, keeps the events for a later try.
/// </summary>
internal sealed class AppEventSender : IDisposable
{
    private static readonly TimeSpan s_stopWait = TimeSpan.FromSeconds(5);

    private readonly string _queuePath;
    private readonly AppEventsOptions _options;
    private readonly Uri _endpoint;
    private readonly HttpClient _http;
    private readonly SemaphoreSlim _wake = new(0, 1);
    private readonly CancellationTokenSource _stop = new();
    private Task? _loop;
    private long _acknowledged;

    public AppEventSender(string queuePath, AppEventsOptions options, Uri server)
    {
        _queuePath = queuePath;
        _options = options;
        var baseAddress = server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/");
        _endpoint = new Uri(baseAddress, AppEventLimits.EventsPath);
        // A redirect would turn the upload into a GET elsewhere; the address given is the one used.
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = options.RequestTimeout };
    }

    /// <summary>Events the server has acknowledged since this sender started.</summary>
    public long Acknowledged => Interlocked.Read(ref _acknowledged);

    public void Start() => _loop = Task.Run(() => RunAsync(_stop.Token));

    /// <summary>Tells an idle sender that new events are in the queue.</summary>
    public void Wake()
    {
        try
        {
            if (_wake.CurrentCount == 0)
                _wake.Release();
        }
        catch (SemaphoreFullException)
        {
            // Another wake-up got there first; one is enough.
        }
    }

    /// <summary>Stops the upload loop, waiting a few seconds at most for a request under way.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        // Bounded wait so quitting never hangs on a slow server; the queue keeps whatever was not acknowledged.
        _loop?.Wait(s_stopWait);
        _http.Dispose();
        _stop.Dispose();
    }

    private async Task RunAsync(CancellationToken stop)
    {
        AppEventQueue? queue = null;
        try
        {
            queue = AppEventQueue.OpenExisting(_queuePath);
            var delay = _options.RetryFirst;
            var batchSize = Math.Clamp(_options.BatchSize, 1, AppEventLimits.MaxBatchEvents);
            var failing = false;
            while (!stop.IsCancellationRequested)
            {
                var batch = queue.Peek(batchSize);
                if (batch.Count == 0)
                {
                    await _wake.WaitAsync(_options.IdlePoll, stop);
                    continue;
                }
                var (outcome, detail) = await PostAsync(batch, stop);
                switch (outcome)
                {
                    case Outcome.Acknowledged:
                        queue.Delete(batch[0].Seq, batch[^1].Seq);
                        Interlocked.Add(ref _acknowledged, batch.Count);
                        if (failing)
                            EngineLog.Info($"App events: the server at {_endpoint} answers again.");
                        failing = false;
                        delay = _options.RetryFirst;
                        batchSize = Math.Clamp(_options.BatchSize, 1, AppEventLimits.MaxBatchEvents);
                        break;
                    case Outcome.Refused when batch.Count > 1:
                        batchSize = Math.Max(1, batch.Count / 2);
                        break;
                    case Outcome.Refused:
                        queue.Reject(batch[0].Seq, detail);
                        EngineLog.Error($"App events: the server refused queued event {batch[0].Seq} ({detail}); it is kept aside and not sent again.");
                        break;
                    default:
                        if (!failing)
                            EngineLog.Warning($"App events: upload to {_endpoint} failed ({detail}); the events stay queued and are retried.");
                        failing = true;
                        await Task.Delay(Jitter(delay), stop);
                        delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, _options.RetryMost.Ticks));
                        break;
                }
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            EngineLog.Error($"App events: the sender stopped ({e.GetType().Name}: {e.Message}); queued events are sent on the next run.");
        }
        finally
        {
            queue?.Dispose();
        }
    }

    private async Task<(Outcome, string)> PostAsync(List<QueuedEvent> batch, CancellationToken stop)
    {
        var body = new StringBuilder("{\"events\":[");
        for (var i = 0; i < batch.Count; i++)
        {
            if (i > 0)
                body.Append(',');
            body.Append(batch[i].Body);
        }
        body.Append("]}");
        using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint)
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body.ToString())),
        };
        request.Content.Headers.ContentType = new("application/json");
        try
        {
            // Only the status matters; the answer's body is never read, so a hostile server cannot fill memory.
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop);
            if (response.IsSuccessStatusCode)
                return (Outcome.Acknowledged, "");
            // Only a verdict on the batch itself sets events aside; a wrong address, a missing endpoint or a
            // refused login says nothing about the events, which wait for a server that takes them.
            var refused = response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge;
            return (refused ? Outcome.Refused : Outcome.Failed, $"HTTP {(int)response.StatusCode}");
        }
        catch (HttpRequestException e)
        {
            return (Outcome.Failed, e.Message);
        }
        catch (TaskCanceledException) when (!stop.IsCancellationRequested)
        {
            return (Outcome.Failed, "timed out");
        }
    }

    // Spreads retries of many clients that lost the same server apart; not game state, so the shared generator is fine.
    private static TimeSpan Jitter(TimeSpan delay) => delay * (0.8 + 0.4 * Random.Shared.NextDouble());

    private enum Outcome
    {
        Acknowledged,
        Refused,
        Failed,
    }
}
