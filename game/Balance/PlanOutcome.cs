using System.Globalization;

namespace Game.Balance;

/// <summary>
/// How one planned race ended: the result ("Success", "UnLucky" or "Timeout"), game seconds from the first stroke
/// to the player's arrival (or to the limit), when the AI arrived (NaN if it had not), the gold and how often the
/// stuck hint showed.
/// </summary>
public sealed record PlanOutcome(int Level, string Plan, string Result, float RaceSeconds, float AiSeconds, int Gold, int Hints)
{
    public const string Success = "Success";
    public const string UnLucky = "UnLucky";
    public const string Timeout = "Timeout";

    /// <summary>The columns of <see cref="ToLine"/>, tab-separated.</summary>
    public const string Header = "level\tplan\tresult\trace_s\tai_s\tgold\thints";

    public bool Won => Result == Success;

    /// <summary>One tab-separated line, seconds with two decimals in the invariant culture.</summary>
    public string ToLine() => string.Create(CultureInfo.InvariantCulture,
        $"{Level}\t{Plan}\t{Result}\t{RaceSeconds:0.00}\t{(float.IsNaN(AiSeconds) ? "-" : AiSeconds.ToString("0.00", CultureInfo.InvariantCulture))}\t{Gold}\t{Hints}");

    /// <summary>Reads a line written by <see cref="ToLine"/>; null when it is not one.</summary>
    public static PlanOutcome? Parse(string line)
    {
        var f = line.Split('\t');
        if (f.Length != 7 || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var level)
            || f[2] is not (Success or UnLucky or Timeout)
            || !float.TryParse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var race)
            || !int.TryParse(f[5], NumberStyles.None, CultureInfo.InvariantCulture, out var gold)
            || !int.TryParse(f[6], NumberStyles.None, CultureInfo.InvariantCulture, out var hints))
            return null;
        var ai = float.NaN;
        if (f[4] != "-" && !float.TryParse(f[4], NumberStyles.Float, CultureInfo.InvariantCulture, out ai))
            return null;
        return new PlanOutcome(level, f[1], f[2], race, ai, gold, hints);
    }
}
