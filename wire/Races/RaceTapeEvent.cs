using OxBasic.Wire.AppEvents;

namespace OxBasic.Wire.Races;

/// <summary>
/// A race tape carried as an app event, so it rides the client's durable queue: sent when the server can be
/// reached, exactly once. The tape's bytes go in base64 pieces, as parameters "tape0", "tape1", ...
/// </summary>
public static class RaceTapeEvent
{
    /// <summary>The event's name.</summary>
    public const string Name = "race_tape";

    private const string Piece = "tape";

    /// <summary>Largest tape an event carries: as many pieces as an event holds parameters.</summary>
    public const int MaxBytes = AppEventLimits.MaxParameters * (AppEventLimits.MaxParameterValueLength / 4 * 3);

    /// <summary>The parameters that carry <paramref name="tape"/>; null when it is too large for one event.</summary>
    public static Dictionary<string, string>? Parameters(ReadOnlySpan<byte> tape)
    {
        if (tape.Length > MaxBytes)
            return null;
        var text = Convert.ToBase64String(tape);
        var parameters = new Dictionary<string, string>();
        var size = AppEventLimits.MaxParameterValueLength / 4 * 4;
        for (int i = 0, at = 0; at < text.Length; i++, at += size)
            parameters[Piece + i] = text.Substring(at, Math.Min(size, text.Length - at));
        return parameters;
    }

    /// <summary>The tape's bytes from an event's parameters; null when they are missing, out of order or not base64.</summary>
    public static byte[]? Read(IReadOnlyDictionary<string, string>? parameters)
    {
        if (parameters is null || parameters.Count == 0)
            return null;
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < parameters.Count; i++)
        {
            if (!parameters.TryGetValue(Piece + i, out var piece))
                return null;
            text.Append(piece);
        }
        var bytes = new byte[text.Length / 4 * 3 + 3];
        return Convert.TryFromBase64String(text.ToString(), bytes, out var written) ? bytes[..written] : null;
    }
}
