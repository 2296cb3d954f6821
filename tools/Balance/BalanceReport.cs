/*
 * Turns race outcomes into a markdown report of two tables and a list of checked targets. Write
 * takes its rows from the levels found in the outcomes and its columns from the plans, then
 * appends the lines that Targets yields. Targets works from the same outcomes and marks each goal
 * as met or not; its last goal uses Spearman, which in turn relies on Ranks. Nothing is kept
 * between calls, and numbers are formatted with the invariant culture so that the text does not
 * depend on the machine.
 */
using System.Globalization;
using System.Text;
using Game.Balance;

namespace Balance;

/// <summary>
/// The balance table as markdown: single strokes per level with their results and race times, the two-stroke
/// plans per level, and the targets checked: no single stroke wins more than 70 % of the levels; every level is
/// won by some plan and, past level 5, lost by most single strokes; won races last 15-45 s; every single stroke
/// ends within 120 s; the share of winning plans falls roughly steadily with the level.
/// </summary>
internal static class BalanceReport
{
    /// <summary>
    /// The target lines in Targets spell these limits out as plain text, so changing a constant
    /// means changing the wording there as well.
    /// </summary>
    public const float MaxStrokeWinShare = 0.7f;
    public const float MinWonSeconds = 15f;
    public const float MaxWonSeconds = 45f;
    public const float MaxSingleSeconds = 120f;

    public static string Write(IReadOnlyList<PlanOutcome> outcomes, IReadOnlyList<RacePlan> plans)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        var levels = outcomes.Select(o => o.Level).Distinct().Order().ToList();
        var singles = plans.Where(p => p.IsSingle).Select(p => p.Name).ToList();
        var doubles = plans.Where(p => !p.IsSingle).Select(p => p.Name).ToList();
        var byLevel = outcomes.ToLookup(o => o.Level);
        // Gives null when a plan has no outcome on the level, which the tables show as "?"; of
        // duplicate outcomes the first is shown.
        PlanOutcome? Find(int level, string plan) => byLevel[level].FirstOrDefault(o => o.Plan == plan);

        text.AppendLine("Single strokes: W won, L lost, T timed out; game seconds from the stroke to the player's arrival; * the stuck hint showed.");
        text.AppendLine();
        text.AppendLine("| Level | " + string.Join(" | ", singles) + " | AI s | singles won | plans won |");
        text.AppendLine("|---|" + string.Concat(Enumerable.Repeat("---|", singles.Count + 3)));
        foreach (var level in levels)
        {
            var cells = singles.Select(p => Find(level, p) is { } o ? Cell(o) : "?");
            // The AI's best finite time over the plans on this level. NaN stands for "no finite
            // time" and is printed as "-".
            var ai = byLevel[level].Select(o => o.AiSeconds).Where(float.IsFinite).DefaultIfEmpty(float.NaN).Min();
            // The two win columns have different denominators: singles are divided by the planned
            // single strokes, all wins by the outcomes present. A missing single race therefore
            // still counts in the first but not in the second.
            var singleWins = byLevel[level].Count(o => o.Won && singles.Contains(o.Plan));
            var allWins = byLevel[level].Count(o => o.Won);
            text.AppendLine(string.Create(c, $"| {level} | {string.Join(" | ", cells)} | {(float.IsNaN(ai) ? "-" : ai.ToString("0.0", c))} | {singleWins}/{singles.Count} | {allWins}/{byLevel[level].Count()} |"));
        }

        text.AppendLine();
        text.AppendLine("Two-stroke plans (first>second@percent of the way): W won, L lost, T timed out.");
        text.AppendLine();
        text.AppendLine("| Level | " + string.Join(" | ", doubles) + " |");
        text.AppendLine("|---|" + string.Concat(Enumerable.Repeat("---|", doubles.Count)));
        foreach (var level in levels)
            text.AppendLine($"| {level} | " + string.Join(" | ", doubles.Select(p => Find(level, p) is { } o ? Letter(o).ToString() : "?")) + " |");

        text.AppendLine();
        text.AppendLine("Targets:");
        text.AppendLine();
        foreach (var line in Targets(outcomes, levels, singles))
            text.AppendLine("- " + line);
        return text.ToString();
    }

    private static string Cell(PlanOutcome o) =>
        string.Create(CultureInfo.InvariantCulture, $"{Letter(o)} {o.RaceSeconds:0.0}{(o.Hints > 0 ? "*" : "")}");

    /// <summary>
    /// Any result other than Success and UnLucky is shown as T.
    /// </summary>
    private static char Letter(PlanOutcome o) => o.Result switch
    {
        PlanOutcome.Success => 'W',
        PlanOutcome.UnLucky => 'L',
        _ => 'T',
    };

    private static IEnumerable<string> Targets(IReadOnlyList<PlanOutcome> outcomes, List<int> levels, List<string> singles)
    {
        var c = CultureInfo.InvariantCulture;
        var byLevel = outcomes.ToLookup(o => o.Level);
        var single = outcomes.Where(o => singles.Contains(o.Plan)).ToList();

        // Divides by the number of levels, not by the races found, so a missing race counts as not
        // won. Winning 7 of 10 levels gives 0.7, which still meets the target.
        var shares = singles.Select(s => (Stroke: s, Share: levels.Count == 0 ? 0f : single.Count(o => o.Plan == s && o.Won) / (float)levels.Count))
            .OrderByDescending(x => x.Share).ToList();
        // Without single strokes this is the default tuple, with no name and a share of 0, so the
        // target reads as met.
        var top = shares.FirstOrDefault();
        yield return FormattableString.Invariant($"{Mark(top.Share <= MaxStrokeWinShare)} no single stroke wins more than 70 % of the levels: best {top.Stroke} {top.Share:P0}; ") +
            string.Join(", ", shares.Select(s => string.Create(c, $"{s.Stroke} {s.Share:P0}")));

        var unwon = levels.Where(l => !byLevel[l].Any(o => o.Won)).ToList();
        yield return $"{Mark(unwon.Count == 0)} every level is won by some plan" + (unwon.Count > 0 ? $"; not won: {string.Join(", ", unwon)}" : "");

        // Doubling the losses avoids a rounded-down half. With 9 single strokes, 5 losses give 10
        // > 9 and the level passes, while 4 give 8 and it is listed. Exactly half is not "most",
        // so it is listed too.
        var easy = levels.Where(l => l > 5 && byLevel[l].Count(o => singles.Contains(o.Plan) && !o.Won) * 2 <= singles.Count).ToList();
        yield return $"{Mark(easy.Count == 0)} past level 5 most single strokes lose" + (easy.Count > 0 ? $"; not so on: {string.Join(", ", easy)}" : "");

        var won = outcomes.Where(o => o.Won).ToList();
        // Both limits are inclusive: races of exactly 15 or 45 seconds are inside.
        var outside = won.Where(o => o.RaceSeconds is < MinWonSeconds or > MaxWonSeconds).ToList();
        var range = won.Count == 0 ? "none won" : string.Create(c, $"{won.Min(o => o.RaceSeconds):0.0}-{won.Max(o => o.RaceSeconds):0.0} s");
        yield return $"{Mark(outside.Count == 0)} won races last 15-45 s: {range}" +
            (outside.Count > 0 ? $"; outside: {string.Join(", ", outside.Take(12).Select(o => string.Create(c, $"L{o.Level} {o.Plan} {o.RaceSeconds:0.0}")))}{(outside.Count > 12 ? $" and {outside.Count - 12} more" : "")}" : "");

        // A timeout is listed whatever its recorded seconds are, so this target can fail even when
        // the longest time printed is below the limit.
        var slow = single.Where(o => o.Result == PlanOutcome.Timeout || o.RaceSeconds > MaxSingleSeconds).ToList();
        var longest = single.Count == 0 ? 0f : single.Max(o => o.RaceSeconds);
        yield return string.Create(c, $"{Mark(slow.Count == 0)} every single stroke ends within 120 s: longest {longest:0.0} s") +
            (slow.Count > 0 ? $"; over: {string.Join(", ", slow.Select(o => string.Create(c, $"L{o.Level} {o.Plan} {o.RaceSeconds:0.0}")))}" : "");

        var share = levels.Select(l => byLevel[l].Count(o => o.Won) / (float)Math.Max(1, byLevel[l].Count())).ToList();
        // The -0.8 threshold used below tolerates a few levels out of order. For five levels whose
        // shares fall except that the last two are swapped, the share ranks are 5, 4, 3, 1, 2; sxy
        // is -9 and both squares sum to 10, giving -0.9, which is met.
        var rho = Spearman(levels.Select(l => (float)l).ToList(), share);
        yield return FormattableString.Invariant($"{Mark(rho <= -0.8f)} the share of winning plans falls with the level: Spearman rank correlation {rho:0.00}; shares ") +
            string.Join(" ", share.Select(s => s.ToString("0.00", c)));
    }

    private static string Mark(bool met) => met ? "[met]" : "[NOT met]";

    /// <summary>
    /// Computes the ordinary linear correlation on ranks instead of values, so only the order
    /// matters and not how far the shares fall. The result runs from -1 (always falling) to 1
    /// (always rising).
    /// </summary>
    private static float Spearman(List<float> x, List<float> y)
    {
        // One level shows no trend; the 0 returned here leaves the target unmet.
        if (x.Count < 2)
            return 0f;
        var rx = Ranks(x);
        var ry = Ranks(y);
        var mx = rx.Average();
        var my = ry.Average();
        double sxy = 0, sxx = 0, syy = 0;
        for (var i = 0; i < x.Count; i++)
        {
            sxy += (rx[i] - mx) * (ry[i] - my);
            sxx += (rx[i] - mx) * (rx[i] - mx);
            syy += (ry[i] - my) * (ry[i] - my);
        }
        // If all values on one side are equal, its sum is 0 and the division would have no
        // meaning, so that also counts as no trend.
        return sxx == 0 || syy == 0 ? 0f : (float)(sxy / Math.Sqrt(sxx * syy));
    }

    /// <summary>Ranks with ties sharing their mean rank.</summary>
    private static List<double> Ranks(List<float> values)
    {
        // Sorts the values but keeps their original indexes, so that ranks can be written back in
        // input order. For 0.5, 0.2, 0.5 the tie fills sorted positions 1 and 2 and each gets (1 +
        // 2) / 2 + 1 = 2.5, so the result is 2.5, 1, 2.5.
        var order = values.Select((v, i) => (v, i)).OrderBy(p => p.v).ToList();
        var ranks = new double[values.Count];
        for (var i = 0; i < order.Count;)
        {
            var j = i;
            while (j + 1 < order.Count && order[j + 1].v == order[i].v)
                j++;
            for (var k = i; k <= j; k++)
                ranks[order[k].i] = (i + j) / 2.0 + 1;
            // Jumps past the whole run of ties, which already has its ranks.
            i = j + 1;
        }
        return ranks.ToList();
    }
}
