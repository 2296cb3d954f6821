namespace Server.Dashboard.Html;

/// <summary>
/// A piece of HTML that is already safe to send. The only way to make one from values is
/// <see cref="Of"/>, whose holes are escaped unless they are markup themselves.
/// </summary>
public readonly struct Markup
{
    private readonly string? _html;

    private Markup(string html) => _html = html;

    public static Markup Empty => new("");

    public string Html => _html ?? "";

    /// <summary>Markup from an interpolated text: the literal parts as written, every value escaped.</summary>
    public static Markup Of(ref MarkupBuilder builder) => new(builder.Build());

    /// <summary>The pieces one after another.</summary>
    public static Markup Join(IEnumerable<Markup> parts) => new(string.Concat(parts.Select(p => p.Html)));

    public override string ToString() => Html;
}
