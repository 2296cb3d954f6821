using Server.Dashboard.Html;

namespace Server.Dashboard.Pages;

/// <summary>The period a page reports on: the last N UTC days up to today, or everything.</summary>
public sealed record Period(int Days, long FromDay, long ToDay)
{
    public static readonly int[] Choices = [1, 7, 30, 90, 365, 0];

    public const int DefaultDays = 30;

    /// <summary>The period the query asks for ("days", one of <see cref="Choices"/>; 0 is all time), else the default.</summary>
    public static Period From(HttpContext context, TimeProvider clock)
    {
        var days = int.TryParse(context.Request.Query["days"], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var d)
            && Choices.Contains(d) ? d : DefaultDays;
        var today = clock.GetUtcNow().ToUnixTimeMilliseconds() / 86_400_000;
        // The day after today too: a device whose clock runs a little ahead still counts.
        return new Period(days, days == 0 ? long.MinValue / 2 : today - days + 1, today + 1);
    }

    public long FromMs => Days == 0 ? 0 : FromDay * 86_400_000;

    public long ToMs => (ToDay + 1) * 86_400_000;

    public static string Label(int days) => days switch { 0 => "all time", 1 => "today", _ => $"last {days} days" };

    /// <summary>Links to the other periods, the current one marked.</summary>
    public Markup Chooser(string path) =>
        Markup.Of($"<nav class=\"periods\" aria-label=\"Period\">{Markup.Join(Choices.Select(c => c == Days
            ? Markup.Of($"<a href=\"{path}?days={c}\" aria-current=\"true\">{Label(c)}</a>")
            : Markup.Of($"<a href=\"{path}?days={c}\">{Label(c)}</a>")))}</nav>");
}
