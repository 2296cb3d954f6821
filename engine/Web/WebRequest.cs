using System.Buffers;
using System.Globalization;

namespace Engine.Web;

/// <summary>
/// One HTTP request: a GET, or a POST of raw body bytes, whose whole response is kept in memory. The transfer
/// runs in the background; the main thread only looks at <see cref="IsDone"/> and the results, which never
/// block. The time-out follows the engine host's real clock (the system timer when no host runs), and a
/// response larger than <see cref="MaxResponseBytes"/> fails instead of filling memory. Disposing aborts a
/// transfer still running.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>Response size accepted when none is set: 4 MiB.</summary>
    public const long DefaultMaxResponseBytes = 4L * 1024 * 1024;

    /// <summary>How the error text of an answer with an error status starts: "HTTP 429 Too Many Requests".</summary>
    public const string HttpErrorPrefix = "HTTP ";

    private const int ReadChunk = 16 * 1024;

    private readonly CancellationTokenSource _abort = new();
    private WebOutcome? _outcome;
    private Task _transfer = Task.CompletedTask;
    private Func<double>? _now;
    private double _startedAt;
    private bool _started;
    private bool _disposed;

    /// <param name="url">Absolute http or https address.</param>
    /// <param name="method">"GET" or "POST"; may be changed until the request starts.</param>
    /// <param name="body">Bytes uploaded as they are, with no content type; null sends no body.</param>
    public WebRequest(string url, string method = "GET", byte[]? body = null)
    {
        Url = url;
        Method = method;
        Body = body;
    }

    public string Url { get; }

    /// <summary>The HTTP method, "GET" unless set.</summary>
    public string Method { get; set; }

    /// <summary>Bytes sent as the request body, unchanged.</summary>
    public byte[]? Body { get; set; }

    /// <summary>Seconds of real time the whole transfer may take; 0 or less waits for ever.</summary>
    public double TimeoutSeconds { get; set; }

    /// <summary>Largest response body accepted; a larger one fails the request.</summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>True once the request has ended: succeeded, failed, timed out or aborted.</summary>
    public bool IsDone
    {
        get
        {
            CheckTimeout();
            return Volatile.Read(ref _outcome) is not null;
        }
    }

    /// <summary>True when the request ended in failure: an HTTP status of 400 or above, a network error, a time-out or an abort.</summary>
    public bool IsError => Volatile.Read(ref _outcome)?.Error is not null;

    /// <summary>What went wrong, or null while running and after a success.</summary>
    public string? Error => Volatile.Read(ref _outcome)?.Error;

    /// <summary>The response's HTTP status, or 0 while running or when no response came.</summary>
    public int Status => Volatile.Read(ref _outcome)?.Status ?? 0;

    /// <summary>
    /// The HTTP status that an <see cref="Error"/> text names ("HTTP 404 Not Found" gives 404), for callers that
    /// see only the text; 0 when the server gave no error status (a network error, a time-out, an abort).
    /// </summary>
    public static int StatusOfError(string? error)
    {
        if (error is null || !error.StartsWith(HttpErrorPrefix, StringComparison.Ordinal))
            return 0;
        var digits = error.AsSpan(HttpErrorPrefix.Length);
        var end = digits.IndexOf(' ');
        if (end >= 0)
            digits = digits[..end];
        return digits.Length == 3 && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var status) && status >= 400
            ? status
            : 0;
    }

    /// <summary>The complete response body after a success; null otherwise.</summary>
    public byte[]? ResponseBytes => Volatile.Read(ref _outcome)?.Body;

    /// <summary>Starts the transfer in the background; returns at once. A request starts once.</summary>
    public void Start()
    {
        if (_started)
            throw new InvalidOperationException("A web request starts only once.");
        ObjectDisposedException.ThrowIf(_disposed, this);
        _started = true;
        if (EngineHost.IsRunning)
        {
            var host = EngineHost.Current;
            var clock = host.Clock;
            _now = () => clock.RealTimeSinceStartup;
            WebTransfers.For(host).Add(this);
        }
        else
        {
            var timer = new StopwatchClock();
            _now = () => timer.Seconds;
            // Nobody may poll an unhosted request, so the system timer ends it as well.
            if (TimeoutSeconds > 0)
                _abort.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        }
        _startedAt = _now();

        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(WebOutcome.Failure($"'{Url}' is not an http or https address"));
            return;
        }
        if (Method is not ("GET" or "POST" or "PUT" or "DELETE" or "HEAD"))
        {
            Finish(WebOutcome.Failure($"'{Method}' is not a supported HTTP method"));
            return;
        }
        var method = new HttpMethod(Method);
        var body = Body;
        var limit = MaxResponseBytes;
        var token = _abort.Token;
        _transfer = Task.Run(() => TransferAsync(uri, method, body, limit, token), CancellationToken.None);
    }

    /// <summary>Ends the request with a time-out error when its time is up; true once it has ended.</summary>
    internal bool CheckTimeout()
    {
        if (Volatile.Read(ref _outcome) is not null)
            return true;
        if (_disposed)
            return true;
        if (!_started || TimeoutSeconds <= 0 || _now is null)
            return false;
        if (_now() - _startedAt < TimeoutSeconds)
            return false;
        var seconds = TimeoutSeconds.ToString("0.###", CultureInfo.InvariantCulture);
        Finish(WebOutcome.Failure($"time-out: no complete answer from {Url} within {seconds} s"));
        _abort.Cancel();
        return true;
    }

    /// <summary>The background transfer; it completes once the request has ended, whatever the outcome.</summary>
    internal Task Transfer => _transfer;

    /// <summary>Aborts the transfer if it still runs and drops the response.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Finish(WebOutcome.Failure("aborted"));
        _abort.Cancel();
    }

    private void Finish(WebOutcome outcome) => Interlocked.CompareExchange(ref _outcome, outcome, null);

    private async Task TransferAsync(Uri uri, HttpMethod method, byte[]? body, long limit, CancellationToken token)
    {
        try
        {
            using var message = new HttpRequestMessage(method, uri);
            // The body goes out as raw bytes, with no content type of our own.
            if (body is not null)
                message.Content = new ByteArrayContent(body);
            using var response = await WebTransport.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status >= 400)
            {
                Finish(WebOutcome.Failure($"{HttpErrorPrefix}{status} {response.ReasonPhrase}".TrimEnd(), status));
                return;
            }
            var bytes = await ReadLimitedAsync(response.Content, limit, token).ConfigureAwait(false);
            Finish(bytes is null
                ? WebOutcome.Failure($"response from {uri} is larger than the limit of {limit} bytes", status)
                : WebOutcome.Success(status, bytes));
        }
        catch (OperationCanceledException)
        {
            // A time-out or an abort has already set the outcome, except for the unhosted timer's time-out.
            Finish(WebOutcome.Failure($"time-out or abort: no complete answer from {uri}"));
        }
        catch (HttpRequestException e)
        {
            Finish(WebOutcome.Failure(Describe(e.HttpRequestError, e)));
        }
        catch (HttpIOException e)
        {
            Finish(WebOutcome.Failure(Describe(e.HttpRequestError, e)));
        }
        catch (IOException e)
        {
            Finish(WebOutcome.Failure($"connection lost: {e.Message}"));
        }
        catch (Exception e)
        {
            Finish(WebOutcome.Failure($"request failed: {e.GetType().Name}: {e.Message}"));
        }
    }

    private static string Describe(HttpRequestError kind, Exception e)
    {
        var detail = e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;
        return kind switch
        {
            HttpRequestError.ResponseEnded => $"connection lost: the server closed the connection before the answer was complete; {detail}",
            HttpRequestError.ConnectionError => $"cannot connect: {detail}",
            HttpRequestError.NameResolutionError => $"unknown host: {detail}",
            _ when e.InnerException is IOException or System.Net.Sockets.SocketException => $"connection lost: {detail}",
            _ => $"network error: {detail}",
        };
    }

    /// <summary>The whole body, or null when it is larger than <paramref name="limit"/>.</summary>
    private static async Task<byte[]?> ReadLimitedAsync(HttpContent content, long limit, CancellationToken token)
    {
        if (content.Headers.ContentLength is { } announced && announced > limit)
            return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new ArrayBufferWriter<byte>((int)Math.Min(content.Headers.ContentLength ?? ReadChunk, ReadChunk * 4L) + 1);
        while (true)
        {
            var read = await stream.ReadAsync(buffer.GetMemory(ReadChunk), token).ConfigureAwait(false);
            if (read == 0)
                return buffer.WrittenSpan.ToArray();
            buffer.Advance(read);
            if (buffer.WrittenCount > limit)
                return null;
        }
    }
}
