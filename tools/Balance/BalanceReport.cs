/*
 * Turns race outcomes into a markdown report for judging the balance of strokes and levels. Write
 * groups the outcomes by level, sorts plans into single, two-stroke and hint-following by parsing
 * their names, and appends a summary per level, a grid of plans against levels and the list of
 * targets. Targets gets the same three tests as delegates and yields one line per target, marked
 * as met or not. A missed target only changes the text; nothing is thrown and no exit code depends
 * on it. Numbers are formatted with the invariant culture, so the report does not vary with the
 * machine's language.
 */
using System.Globalization;
using System.Text;
using Game.Balance;
using Game.UI.Strokes;

namespace Balance;

/// <summary>
/// The balance table as markdown: per level the AI's time, the share of single strokes that win, the fastest
/// single stroke and its family, and the two-stroke and hint-following plans that win; then every plan's result
/// on every level; then the targets checked: no single stroke wins more than half the levels; each family is the
/// fastest single stroke on at least three levels; narrow and tall strokes win some; from level 11 on at most a
/// third of single strokes win and some two-stroke plan does; the share of winning single strokes falls from at
/// least half on levels 1-5 to 10-25 % on the last, never more than 0.15 above the mean of the three levels
/// before; every level has at least three winning plans; won races last 15-45 s; every hint-following race ends
/// within 120 s.
/// </summary>
internal static class BalanceReport
{
    /// <summary>
    /// The target lines spell out 50 %, 15-45 s and 120 s as plain text, so a change to one of
    /// these limits needs the matching wording changed too. Only MinFastestLevels is printed from
    /// its constant.
    /// </summary>
    public const float MaxStrokeWinShare = 0.5f;
    public const int MinFastestLevels = 3;
    public const float MinWonSeconds = 15f;
    public const float MaxWonSeconds = 45f;
    public const float MaxHintFollowerSeconds = 120f;

    public static string Write(IReadOnlyList<PlanOutcome> outcomes, IReadOnlyList<RacePlan> plans)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        var levels = outcomes.Select(o => o.Level).Distinct().Order().ToList();
        var byLevel = outcomes.ToLookup(o => o.Level);
        // Each plan name is parsed once. A name that parses to null matches none of the three
        // tests below, so its races appear in the grid but in no category.
        var kinds = outcomes.Select(o => o.Plan).Distinct().ToDictionary(p => p, p => RacePlan.Parse(p));
        bool IsSingle(PlanOutcome o) => kinds[o.Plan] is { IsSingle: true };
        bool IsDouble(PlanOutcome o) => kinds[o.Plan] is { Second: not null };
        bool IsHints(PlanOutcome o) => kinds[o.Plan] is { FollowHints: true };

        text.AppendLine("Per level: the AI's time, winning single strokes, the fastest winning single stroke (its family), and the winning two-stroke and hint-following plans.");
        text.AppendLine();
        text.AppendLine("| Level | AI s | singles won | fastest single | two-stroke won | hint-followers won | hint-followers' longest s |");
        text.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var level in levels)
        {
            var rows = byLevel[level].ToList();
            // Rows without a finite AI time are dropped and the smallest of the rest is taken:
            // 31.2, infinity and 30.8 give 30.8. With none left the result is NaN, printed as a
            // dash.
            var ai = rows.Select(o => o.AiSeconds).Where(float.IsFinite).DefaultIfEmpty(float.NaN).Min();
            var singles = rows.Where(IsSingle).ToList();
            var fastest = Fastest(singles);
            var hints = rows.Where(IsHints).ToList();
            text.AppendLine(string.Create(c,
                $"| {level} | {(float.IsNaN(ai) ? "-" : ai.ToString("0.0", c))} | {singles.Count(o => o.Won)}/{singles.Count} | " +
                $"{(fastest is null ? "-" : $"{fastest.Plan} ({StrokeBank.Family(fastest.Plan)}) {fastest.RaceSeconds:0.0}")} | " +
                $"{rows.Where(IsDouble).Count(o => o.Won)}/{rows.Count(IsDouble)} | {hints.Count(o => o.Won)}/{hints.Count} | " +
                $"{(hints.Count == 0 ? "-" : hints.Max(o => o.RaceSeconds).ToString("0.0", c))} |"));
        }

        text.AppendLine();
        text.AppendLine("Every plan on every level: W won, L lost, T timed out; * the stuck hint showed.");
        text.AppendLine();
        text.AppendLine("| Plan | " + string.Join(" | ", levels) + " | won |");
        text.AppendLine("|---|" + string.Concat(Enumerable.Repeat("---|", levels.Count + 1)));
        // Rows follow the order of the given plans, and a plan without any outcome gets no row.
        foreach (var plan in plans.Select(p => p.Name).Where(kinds.ContainsKey))
        {
            // A level the plan has no outcome for shows "?", so a partial run stays readable; "W*"
            // is a win during which the stuck hint showed.
            var cells = levels.Select(l => byLevel[l].FirstOrDefault(o => o.Plan == plan) is { } o ? $"{Letter(o)}{(o.Hints > 0 ? "*" : "")}" : "?");
            text.AppendLine($"| {plan} | {string.Join(" | ", cells)} | {outcomes.Count(o => o.Plan == plan && o.Won)} |");
        }

        text.AppendLine();
        text.AppendLine("Targets:");
        text.AppendLine();
        foreach (var line in Targets(outcomes, levels, IsSingle, IsDouble, IsHints))
            text.AppendLine("- " + line);
        return text.ToString();
    }

    /// <summary>
    /// Null when nothing won, since MinBy returns null for an empty sequence of objects; on equal
    /// times the earlier row is kept.
    /// </summary>
    private static PlanOutcome? Fastest(IEnumerable<PlanOutcome> rows) => rows.Where(o => o.Won).MinBy(o => o.RaceSeconds);

    private static char Letter(PlanOutcome o) => o.Result switch
    {
        PlanOutcome.Success => 'W',
        PlanOutcome.UnLucky => 'L',
        _ => 'T',
    };

    private static IEnumerable<string> Targets(IReadOnlyList<PlanOutcome> outcomes, List<int> levels,
        Func<PlanOutcome, bool> isSingle, Func<PlanOutcome, bool> isDouble, Func<PlanOutcome, bool> isHints)
    {
        var c = CultureInfo.InvariantCulture;
        var byLevel = outcomes.ToLookup(o => o.Level);
        var single = outcomes.Where(isSingle).ToList();
        string List(IEnumerable<int> items) => string.Join(", ", items);

        // Divides by the number of levels, not of races run, so a missing race weighs like one not
        // won. 11 wins on 20 levels give 0.55 and miss the target, while 10 give exactly 0.5 and
        // meet it. Math.Max avoids a division by zero.
        var shares = single.GroupBy(o => o.Plan).Select(g => (Stroke: g.Key, Share: g.Count(o => o.Won) / (float)Math.Max(1, levels.Count)))
            .OrderByDescending(x => x.Share).ToList();
        var top = shares.FirstOrDefault();
        yield return FormattableString.Invariant($"{Mark(top.Share <= MaxStrokeWinShare)} no single stroke wins more than 50 % of the levels: best {top.Stroke} {top.Share:P0}; next ") +
            string.Join(", ", shares.Skip(1).Take(8).Select(s => string.Create(c, $"{s.Stroke} {s.Share:P0}")));

        // OfType drops the levels no single stroke won, so the counts can add up to fewer than the
        // number of levels.
        var fastest = levels.Select(l => Fastest(byLevel[l].Where(isSingle))).OfType<PlanOutcome>()
            .GroupBy(o => StrokeBank.Family(o.Plan) ?? "?").ToDictionary(g => g.Key, g => g.Count());
        // Goes through the bank's families rather than the groups found, so that a family that is
        // never fastest counts as 0 and fails the target instead of being left out.
        var counts = StrokeBank.Families.Select(f => (Family: f, Count: fastest.GetValueOrDefault(f))).ToList();
        yield return $"{Mark(counts.All(f => f.Count >= MinFastestLevels))} each family is the fastest single stroke on at least {MinFastestLevels} levels: " +
            string.Join(", ", counts.Select(f => $"{f.Family} {f.Count}"));

        // Counts levels, not wins: three strokes of a family winning the same level add one. The
        // lines below index "small" and "tall" directly, so both must stay among the bank's
        // families.
        var familyWins = StrokeBank.Families.ToDictionary(f => f, f => single.Where(o => o.Won && StrokeBank.Family(o.Plan) == f).Select(o => o.Level).Distinct().Count());
        yield return $"{Mark(familyWins["small"] > 0 && familyWins["tall"] > 0)} narrow and tall strokes win some levels: small or narrow on {familyWins["small"]}, tall on {familyWins["tall"]}";

        // Multiplying by 3 keeps the comparison in whole numbers, so exactly a third passes: 4
        // wins of 12 give 12 > 12, which is false, and 5 give 15 > 12, which lists the level.
        var tooEasy = levels.Where(l => l >= 11 && byLevel[l].Where(isSingle).Count(o => o.Won) * 3 > byLevel[l].Count(isSingle)).ToList();
        var noPlan = levels.Where(l => l >= 11 && !byLevel[l].Any(o => isDouble(o) && o.Won)).ToList();
        yield return $"{Mark(tooEasy.Count == 0 && noPlan.Count == 0)} from level 11 on at most a third of single strokes win and some two-stroke plan wins" +
            (tooEasy.Count > 0 ? $"; more win on {List(tooEasy)}" : "") + (noPlan.Count > 0 ? $"; no two-stroke plan wins {List(noPlan)}" : "");

        // One share per level, in level order. The mean below takes the first five entries by
        // position, which are levels 1-5 only when the outcomes start at level 1.
        var share = levels.Select(l => byLevel[l].Where(isSingle).Count(o => o.Won) / (float)Math.Max(1, byLevel[l].Count(isSingle))).ToList();
        var opening = share.Take(5).DefaultIfEmpty(0f).Average();
        var last = share.Count == 0 ? 0f : share[^1];
        // Begins at the fourth entry, the first with three before it. After 0.30, 0.20 and 0.25
        // the mean is 0.25, so a share of 0.45 is listed as a jump and 0.35 is not. Math.Max keeps
        // the count from going negative on short tables.
        var jumps = Enumerable.Range(3, Math.Max(0, share.Count - 3)).Where(i => share[i] > share.Skip(i - 3).Take(3).Average() + 0.15f).Select(i => levels[i]).ToList();
        yield return string.Create(c, $"{Mark(opening >= 0.5f && last is >= 0.1f and <= 0.25f && jumps.Count == 0)} the share of winning single strokes falls from at least 0.5 on levels 1-5 (mean {opening:0.00}) to 0.10-0.25 on the last ({last:0.00}), no level more than 0.15 above the three before") +
            (jumps.Count > 0 ? $" (above on {List(jumps)})" : "") + "; curve: " + string.Join(" ", share.Select(s => s.ToString("0.00", c)));

        // Wins of hint-following plans do not count towards the three.
        var thin = levels.Where(l => byLevel[l].Count(o => o.Won && (isSingle(o) || isDouble(o))) < 3).ToList();
        yield return $"{Mark(thin.Count == 0)} every level is won by at least three single strokes or two-stroke plans" + (thin.Count > 0 ? $"; fewer on {List(thin)}" : "");

        var won = outcomes.Where(o => o.Won).ToList();
        // Both limits are allowed values: a race of exactly 15 or 45 seconds is not outside.
        var outside = won.Where(o => o.RaceSeconds is < MinWonSeconds or > MaxWonSeconds).ToList();
        // Min and Max throw on an empty sequence, so a table without wins needs its own text.
        var range = won.Count == 0 ? "none won" : string.Create(c, $"{won.Min(o => o.RaceSeconds):0.0}-{won.Max(o => o.RaceSeconds):0.0} s");
        yield return $"{Mark(outside.Count == 0)} won races last 15-45 s: {range}" +
            (outside.Count > 0 ? $"; {outside.Count} outside, e.g. {string.Join(", ", outside.Take(8).Select(o => string.Create(c, $"L{o.Level} {o.Plan} {o.RaceSeconds:0.0}")))}" : "");

        var hints = outcomes.Where(isHints).ToList();
        // A timeout counts as too slow whatever its time says. The target also needs at least one
        // hint-following race, so a run of single strokes alone reports it as not met.
        var slow = hints.Where(o => o.Result == PlanOutcome.Timeout || o.RaceSeconds > MaxHintFollowerSeconds).ToList();
        yield return string.Create(c, $"{Mark(hints.Count > 0 && slow.Count == 0)} every hint-following race ends within 120 s: {hints.Count} races, longest {(hints.Count == 0 ? 0f : hints.Max(o => o.RaceSeconds)):0.0} s") +
            (slow.Count > 0 ? $"; over: {string.Join(", ", slow.Select(o => string.Create(c, $"L{o.Level} {o.Plan} {o.RaceSeconds:0.0}")))}" : "");
    }

    private static string Mark(bool met) => met ? "[met]" : "[NOT met]";
}
