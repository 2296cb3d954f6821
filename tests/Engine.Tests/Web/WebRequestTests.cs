/*
 * Covers the ways a web request can end without a transfer, plus the parsing of a status out of an
 * error text. The tests read the request's state straight after Start or Dispose without stepping
 * the host, so the outcome has to be set inside those calls.
 */
using Engine.Testing;
using Engine.Web;

namespace Engine.Tests.Web;

/// <summary>Web requests that end before any transfer: refused at start, or disposed.</summary>
public sealed class WebRequestTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The first case pairs a well-formed address with an unknown method; the other two pair a
    /// valid method with a relative address and an unsupported scheme.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/", "BREW", "not a supported HTTP method")]
    [InlineData("relative/path", "GET", "not an http or https address")]
    [InlineData("ftp://127.0.0.1/file", "GET", "not an http or https address")]
    public void A_request_that_cannot_be_made_ends_at_once_with_an_error(string url, string method, string expected)
    {
        using var request = new WebRequest(url, method);

        request.Start();

        Assert.True(request.IsDone);
        Assert.True(request.IsError);
        Assert.Contains(expected, request.Error);
        // A refused request has no status and null bytes, not an empty array.
        Assert.Equal((0, (byte[]?)null), (request.Status, request.ResponseBytes));
    }

    /// <summary>
    /// The text must begin with HTTP and carry a three-digit error status: 404 and 503 are
    /// returned, while 200, 4040, -40 and a status later in the text give 0, as do empty and null.
    /// </summary>
    [Theory]
    [InlineData("HTTP 404 Not Found", 404)]
    [InlineData("HTTP 429", 429)]
    [InlineData("HTTP 503 Service Unavailable", 503)]
    [InlineData("HTTP 200 OK", 0)]
    [InlineData("HTTP 4040 Odd", 0)]
    [InlineData("HTTP -40", 0)]
    [InlineData("cannot connect: HTTP 404", 0)]
    [InlineData("aborted", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void The_status_of_an_error_text_is_read_only_from_an_error_status(string? error, int expected) =>
        Assert.Equal(expected, WebRequest.StatusOfError(error));

    [Fact]
    public void Disposing_ends_the_request_as_aborted_and_it_starts_only_once()
    {
        var request = new WebRequest("http://127.0.0.1:1/") { TimeoutSeconds = 5 };
        request.Start();
        // A second Start throws even though the first has not been disposed; after Dispose the
        // exception is a different type, as the end of the test shows.
        Assert.Throws<InvalidOperationException>(request.Start);

        request.Dispose();

        Assert.True(request.IsDone);
        Assert.Equal("aborted", request.Error);
        var disposed = new WebRequest("http://127.0.0.1:1/");
        disposed.Dispose();
        Assert.Throws<ObjectDisposedException>(disposed.Start);
    }
}
