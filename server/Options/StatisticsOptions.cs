using System.ComponentModel.DataAnnotations;

namespace Server.Options;

/// <summary>Rules of the statistics and leaderboard protocol that an operator may tune.</summary>
public sealed class StatisticsOptions
{
    public const string Section = "Statistics";

    /// <summary>Length of the top list in a ranking reply.</summary>
    [Range(1, 1000)]
    public int TopCount { get; set; } = 100;

    /// <summary>Longest accepted nickname, in UTF-16 code units.</summary>
    [Range(1, 256)]
    public int NickNameMaxLength { get; set; } = 24;

    /// <summary>
    /// Game kinds the server keeps boards for; messages of other kinds are refused. Unset means the one game,
    /// kind 1. (No default in the array itself: configuration binding appends to an array's elements.)
    /// </summary>
    public int[]? Kinds { get; set; }

    public IReadOnlyCollection<int> AcceptedKinds => Kinds is { Length: > 0 } ? Kinds : [1];

    /// <summary>Highest accepted country number (0 means none).</summary>
    [Range(0, int.MaxValue)]
    public int CountryMax { get; set; } = 999;

    /// <summary>
    /// Key of the hash that stands in for other devices' machine ids in ranking lists. Empty: the server uses
    /// (and on first start writes) the key file in the data folder.
    /// </summary>
    public string? MachineHashKey { get; set; }
}
