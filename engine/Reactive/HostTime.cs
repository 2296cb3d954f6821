namespace Engine.Reactive;

/// <summary>R3's default time source: the game time of the host running the calling code, else the one R3 had before.</summary>
internal sealed class HostTime(TimeProvider outside) : TimeProvider
{
    private TimeProvider Of() =>
        EngineHost.CurrentOrNone is { } host && EngineReactive.TimeOf(host) is { } time ? time : outside;

    public override DateTimeOffset GetUtcNow() => Of().GetUtcNow();

    public override long GetTimestamp() => Of().GetTimestamp();

    public override long TimestampFrequency => Of().TimestampFrequency;

    public override TimeZoneInfo LocalTimeZone => Of().LocalTimeZone;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        Of().CreateTimer(callback, state, dueTime, period);
}
