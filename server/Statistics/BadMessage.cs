namespace Server.Statistics;

/// <summary>A message that parsed but may not be acted on; carries the answer's status.</summary>
public sealed class BadMessage(int status, string reason, TimeSpan? retryAfter = null) : Exception(reason)
{
    public int Status { get; } = status;

    public TimeSpan? RetryAfter { get; } = retryAfter;
}
