namespace Engine.Web;

/// <summary>How a finished web request ended: the status and body of a success, or an error text.</summary>
internal sealed class WebOutcome
{
    private WebOutcome(int status, byte[]? body, string? error)
    {
        Status = status;
        Body = body;
        Error = error;
    }

    public int Status { get; }

    public byte[]? Body { get; }

    public string? Error { get; }

    public static WebOutcome Success(int status, byte[] body) => new(status, body, null);

    public static WebOutcome Failure(string error, int status = 0) => new(status, null, error);
}
