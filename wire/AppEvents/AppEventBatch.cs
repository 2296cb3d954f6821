namespace OxBasic.Wire.AppEvents;

/// <summary>The body of POST /events: events in the order they were logged.</summary>
public sealed class AppEventBatch
{
    public AppEventItem[]? events;
}
