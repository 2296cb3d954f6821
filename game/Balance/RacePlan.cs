using System.Globalization;

namespace Game.Balance;

/// <summary>
/// How an unattended player races a level: one stroke of the bank at the start and, for a two-stroke plan, a
/// second one once the runner has covered <see cref="SwitchAt"/> of the way from its start to the finish line;
/// or, with <see cref="FollowHints"/>, the stroke each stuck hint asks for whenever one shows.
/// </summary>
public sealed record RacePlan(string First, string? Second = null, float SwitchAt = 0f, bool FollowHints = false)
{
    private const string HintsSuffix = "+hints";

    /// <summary>True for a plan of one stroke.</summary>
    public bool IsSingle => Second is null && !FollowHints;

    /// <summary>The plan's name: "line", "big-circle>line@50" for a switch at half the way, "tap+hints" for a hint-follower.</summary>
    public string Name => FollowHints ? First + HintsSuffix
        : Second is null ? First
        : string.Create(CultureInfo.InvariantCulture, $"{First}>{Second}@{MathF.Round(SwitchAt * 100f):0}");

    /// <summary>Reads a name written by <see cref="Name"/>; null when it is not one.</summary>
    public static RacePlan? Parse(string name)
    {
        if (name.EndsWith(HintsSuffix, StringComparison.Ordinal))
            return name.Length > HintsSuffix.Length && !name.Contains('>') ? new RacePlan(name[..^HintsSuffix.Length], FollowHints: true) : null;
        var arrow = name.IndexOf('>');
        if (arrow < 0)
            return name.Length > 0 ? new RacePlan(name) : null;
        var at = name.IndexOf('@', arrow);
        if (at < 0 || arrow == 0 || at == arrow + 1
            || !int.TryParse(name.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var percent) || percent is <= 0 or >= 100)
            return null;
        return new RacePlan(name[..arrow], name[(arrow + 1)..at], percent / 100f);
    }
}
