/*
 * Draws the level funnel as one inline SVG. Draw takes its scale from the number of levels and the
 * highest start count, gives each level two bars, a label and, for a spike, a mark, then lays the
 * finished share over them as a line. Bars read against the counts on the left and the line
 * against the percentages on the right, both over the same plot height. LevelsPage calls Draw and
 * shares Percent for its table.
 */
using System.Globalization;
using Server.Dashboard.Html;

namespace Server.Dashboard.Pages;

/// <summary>The funnel as an SVG drawn on the server: bars of races started and finished per level, the finished share as a line, spikes marked.</summary>
public static class FunnelChart
{
    /// <summary>
    /// Sizes are in SVG units. The margins hold the axis texts and spike marks, leaving 260 - 24 -
    /// 40 = 196 for the plot.
    /// </summary>
    private const int Height = 260;
    private const int Top = 24;
    private const int Bottom = 40;
    private const int Left = 48;
    private const int Right = 48;
    private const int MinWidth = 640;

    public static Markup Draw(IReadOnlyList<LevelFunnel> levels)
    {
        // Must come first: the division by the count and the Max below both throw on an empty
        // list.
        if (levels.Count == 0)
            return Markup.Of($"<p class=\"empty\">No level events in this period.</p>");
        // Wide slots for a few levels, narrow ones for many: the chart is at least a laptop screen's width.
        var slot = Math.Clamp(MinWidth / levels.Count, 24, 72);
        // Integer arithmetic throughout: 10 levels give a slot of 64, a bar of 25 and a width of
        // 736; 100 levels give a slot raised from 6 to 24, a bar of 9 and a width of 2496.
        var bar = slot * 2 / 5;
        var width = Left + Right + slot * levels.Count;
        var plot = Height - Top - Bottom;
        // At least 1, so a period with no starts at all does not divide by zero.
        var most = Math.Max(1, levels.Max(l => l.Row.Started));
        var parts = new List<Markup>();
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            var x = Left + i * slot;
            // SVG's y grows downwards, so a bar starts at Top + plot - height: 50 starts of a
            // highest 200 give height 49 and y 171.
            var hs = plot * (double)l.Row.Started / most;
            // Capped at the starts so the bar cannot outgrow its neighbour or the plot; the
            // tooltip still gives the uncapped count.
            var hf = plot * (double)Math.Min(l.Row.Finished, l.Row.Started) / most;
            parts.Add(Markup.Of($"<rect class=\"started\" x=\"{x + slot / 2 - bar}\" y=\"{N(Top + plot - hs)}\" width=\"{bar}\" height=\"{N(hs)}\"><title>level {l.Row.Level}: {l.Row.Started} started</title></rect>"));
            parts.Add(Markup.Of($"<rect class=\"finished\" x=\"{x + slot / 2}\" y=\"{N(Top + plot - hf)}\" width=\"{bar}\" height=\"{N(hf)}\"><title>level {l.Row.Level}: {l.Row.Finished} finished</title></rect>"));
            parts.Add(Markup.Of($"<text class=\"axis\" x=\"{x + slot / 2}\" y=\"{Height - Bottom + 16}\" text-anchor=\"middle\">{l.Row.Level}</text>"));
            // A spike always has a ShareChange, since LevelFunnel.Of sets the flag by comparing
            // that value and a null compares as false. The sign is turned for the text: -0.125
            // reads as 12.5 points.
            if (l.Spike)
                parts.Add(Markup.Of($"<text class=\"spike\" x=\"{x + slot / 2}\" y=\"{Top - 6}\" text-anchor=\"middle\">▼<title>level {l.Row.Level}: finished share fell {(-l.ShareChange!.Value * 100).ToString("0.#", CultureInfo.InvariantCulture)} points</title></text>"));
        }
        // Levels without starts have no share and are left out, so the line runs straight from the
        // level before to the one after instead of dropping to zero.
        var points = string.Join(' ', levels.Select((l, i) => l.FinishedShare is double s
            ? $"{N(Left + i * slot + slot / 2.0)},{N(Top + plot - plot * s)}" : null).Where(p => p is not null));
        return Markup.Of($"""
            <figure class="chart"><svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {width} {Height}" width="{width}" height="{Height}" role="img" aria-label="Races started and finished per level">
            <line class="grid" x1="{Left}" y1="{Top}" x2="{width - Right}" y2="{Top}"/><line class="grid" x1="{Left}" y1="{Top + plot / 2}" x2="{width - Right}" y2="{Top + plot / 2}"/>
            <line class="base" x1="{Left}" y1="{Top + plot}" x2="{width - Right}" y2="{Top + plot}"/>
            <text class="axis" x="{Left - 6}" y="{Top + 4}" text-anchor="end">{most}</text><text class="axis" x="{Left - 6}" y="{Top + plot + 4}" text-anchor="end">0</text>
            <text class="axis" x="{width - Right + 6}" y="{Top + 4}">100%</text><text class="axis" x="{width - Right + 6}" y="{Top + plot / 2 + 4}">50%</text>
            {Markup.Join(parts)}<polyline class="share" points="{points}"/>
            <text class="axis" x="{Left}" y="{Height - 6}">level</text></svg>
            <figcaption><span class="key started"></span> started <span class="key finished"></span> finished <span class="key share"></span> finished share <span class="spike">▼</span> finished share fell {(LevelFunnel.SpikePoints * 100).ToString("0", CultureInfo.InvariantCulture)} points or more</figcaption></figure>
            """);
    }

    public static string Percent(double share) => (share * 100).ToString("0.#", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// The invariant culture keeps the decimal point; a decimal comma would corrupt the coordinates
    /// and the points list.
    /// </summary>
    private static string N(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
