namespace Desktop.Options;

/// <summary>The outcome of reading the command line: options, or an error text for the user.</summary>
public sealed record ParseResult(DesktopOptions? Options, string? Error)
{
    public bool Ok => Error is null;
}
