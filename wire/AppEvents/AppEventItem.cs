namespace OxBasic.Wire.AppEvents;

/// <summary>
/// One app event as the client stores it and the server receives it. <see cref="id"/> is made once, when the
/// event is logged, so a batch sent twice is recognised.
/// </summary>
public sealed class AppEventItem
{
    /// <summary>32 lower-case hex digits, unique per event.</summary>
    public string id = "";

    /// <summary><see cref="AppEventKinds"/>: an app event, a purchase or an activation.</summary>
    public string kind = "";

    public string name = "";

    /// <summary>Milliseconds since 1970-01-01 UTC when the event was logged.</summary>
    public long time;

    /// <summary>The logging run's id; a new one every time the program starts.</summary>
    public string session = "";

    public string device = "";

    /// <summary>The value to sum of an app event; absent for most events.</summary>
    public double? valueToSum;

    /// <summary>The amount of a purchase.</summary>
    public double? amount;

    /// <summary>The currency code of a purchase.</summary>
    public string? currency;

    public Dictionary<string, string>? parameters;
}
