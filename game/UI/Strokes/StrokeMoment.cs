using System.Globalization;

namespace Game.UI.Strokes;

/// <summary>
/// When a planned stroke is drawn, counted from the race's start: after <see cref="Value"/> game seconds, once
/// the player's runner has covered <see cref="Value"/> metres, or <see cref="Value"/> of the way to the finish.
/// </summary>
public readonly record struct StrokeMoment(StrokeMomentKind Kind, float Value)
{
    /// <summary>Reads "12.5" (game seconds), "30m" (metres) or "50%" (of the way); null, with <paramref name="error"/>, otherwise.</summary>
    public static StrokeMoment? Parse(string text, out string? error)
    {
        error = null;
        var (kind, number) = text.EndsWith('m') ? (StrokeMomentKind.Metres, text[..^1])
            : text.EndsWith('%') ? (StrokeMomentKind.Share, text[..^1])
            : (StrokeMomentKind.Seconds, text);
        if (!float.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value)
            || value < 0f || value > 100_000f || (kind == StrokeMomentKind.Share && value > 100f))
        {
            error = $"'{text}' is not a moment: game seconds (12.5), metres (30m) or a share of the way (50%)";
            return null;
        }
        return new StrokeMoment(kind, kind == StrokeMomentKind.Share ? value / 100f : value);
    }
}

/// <summary>What a <see cref="StrokeMoment"/> counts.</summary>
public enum StrokeMomentKind
{
    Seconds,
    Metres,
    Share,
}
