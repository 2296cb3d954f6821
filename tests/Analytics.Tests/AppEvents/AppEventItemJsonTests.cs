/*
 * Serializes sample events with the source-generated AppEventItemJson context and with the
 * reflection-free-to-choose WireJson.Options, and requires identical text, so a change to either
 * side's naming, null handling or escaping shows up here.
 */
using System.Text.Json;
using IC.Analytics;
using OxBasic.Wire;
using OxBasic.Wire.AppEvents;

namespace Analytics.Tests.AppEvents;

/// <summary>The client's build-time event writer gives byte for byte what the server's wire settings give.</summary>
public sealed class AppEventItemJsonTests
{
    /// <summary>
    /// The cases cover an untouched item, quotes, markup and non-ASCII text that need escaping, a
    /// negative time, an empty as against an absent dictionary, and the largest double.
    /// </summary>
    public static TheoryData<AppEventItem> Items() => new()
    {
        new AppEventItem(),
        new AppEventItem { id = "a1", kind = "custom", name = "level_start", time = 1767225600123, session = "s", device = "d" },
        new AppEventItem
        {
            id = "b2", kind = "purchase", name = "buy \"gold\" <x> & é", time = -1, session = "ß", device = "d\n",
            valueToSum = 1.5, amount = 0.1, currency = "EUR",
            parameters = new Dictionary<string, string> { ["level"] = "3", ["note"] = "tab\there", ["empty"] = "" },
        },
        new AppEventItem { name = "n", parameters = new Dictionary<string, string>(), valueToSum = double.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void TheBuiltWriterMatchesTheWireSettings(AppEventItem item)
    {
        var built = JsonSerializer.Serialize(item, AppEventItemJson.Default.AppEventItem);

        Assert.Equal(JsonSerializer.Serialize(item, WireJson.Options), built);
        // Reading the text back and writing it again must reproduce it, so nothing written is lost
        // on reading.
        var back = JsonSerializer.Deserialize<AppEventItem>(built, WireJson.Options)!;
        Assert.Equal(JsonSerializer.Serialize(back, WireJson.Options), built);
    }
}
