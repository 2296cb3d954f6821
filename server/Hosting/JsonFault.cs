using System.Globalization;
using System.Text.Json;

namespace Server.Hosting;

/// <summary>
/// Describes a JSON read failure by where it happened only. The reader's own message quotes the offending
/// text (values and member names), which is the sender's, and must not reach a log line or an answer.
/// </summary>
public static class JsonFault
{
    public static string Describe(JsonException e) => Describe(e, "the message's JSON");

    /// <summary>The failure as "body is not <paramref name="expected"/>" and its position.</summary>
    public static string Describe(JsonException e, string expected) => string.Create(CultureInfo.InvariantCulture,
        $"body is not {expected} (line {e.LineNumber ?? 0}, byte {e.BytePositionInLine ?? 0})");
}
