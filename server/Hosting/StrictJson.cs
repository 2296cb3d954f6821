using System.Text.Json;
using OxBasic.Wire;

namespace Server.Hosting;

/// <summary>The wire settings for reading requests, with repeated members refused instead of last-one-wins.</summary>
public static class StrictJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions(WireJson.Options) { AllowDuplicateProperties = false };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
