using System.ComponentModel.DataAnnotations;

namespace Server.Options;

/// <summary>Fixed-window request limits per client address and per machine id.</summary>
public sealed class RateLimitOptions
{
    public const string Section = "RateLimits";

    /// <summary>Requests one client address may make per window.</summary>
    [Range(1, int.MaxValue)]
    public int PermitsPerAddress { get; set; } = 600;

    /// <summary>Writes (results, nicknames, countries) one machine id may send per window.</summary>
    [Range(1, int.MaxValue)]
    public int PermitsPerMachine { get; set; } = 60;

    /// <summary>Ranking lists one machine id may ask for per window, counted apart from its writes.</summary>
    [Range(1, int.MaxValue)]
    public int ReadPermitsPerMachine { get; set; } = 60;

    /// <summary>Length of the window in seconds.</summary>
    [Range(1, 86400)]
    public int WindowSeconds { get; set; } = 60;
}
