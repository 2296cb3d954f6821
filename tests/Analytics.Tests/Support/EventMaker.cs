using OxBasic.Wire.AppEvents;

namespace Analytics.Tests.Support;

/// <summary>Valid app events for server tests, each with a fresh id unless one is given.</summary>
internal static class EventMaker
{
    public static AppEventItem Level(string name, int level, string? id = null) =>
        Event(name, new Dictionary<string, string> { ["Level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture) }, id);

    public static AppEventItem Event(string name, Dictionary<string, string>? parameters = null, string? id = null) => new()
    {
        id = id ?? Guid.NewGuid().ToString("N"),
        kind = AppEventKinds.Event,
        name = name,
        time = 1_766_000_000_000,
        session = "s1",
        device = "0123456789abcdef0123456789abcdef",
        parameters = parameters,
    };
}
