namespace IC.Analytics;

/// <summary>How the app-events client is composed: where it keeps its queue, who the device is, where it sends.</summary>
public sealed class AppEventsOptions
{
    /// <summary>Folder of the durable queue file.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The device id stamped on every event; asked once when the client starts.</summary>
    public required Func<string> DeviceId { get; init; }

    /// <summary>The studio server's base address; null keeps events in the queue until a run that has one.</summary>
    public Uri? ServerAddress { get; init; }

    /// <summary>Events per upload at most.</summary>
    public int BatchSize { get; init; } = 100;

    /// <summary>Wait after the first failed upload; it doubles with every further failure up to <see cref="RetryMost"/>.</summary>
    public TimeSpan RetryFirst { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan RetryMost { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>How often an idle sender looks at the queue when nothing woke it.</summary>
    public TimeSpan IdlePoll { get; init; } = TimeSpan.FromSeconds(10);

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);
}
