using System.Text.Json;

namespace OxBasic.Wire;

/// <summary>
/// The JSON settings both sides use for wire messages: public fields under their exact names, in declaration
/// order, nulls written, no indentation and no naming policy.
/// </summary>
public static class WireJson
{
    /// <summary>Shared, read-only options; wire types are public fields only.</summary>
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions { IncludeFields = true };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
