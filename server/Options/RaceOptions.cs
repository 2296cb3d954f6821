using System.ComponentModel.DataAnnotations;

namespace Server.Options;

/// <summary>How the server checks submitted race tapes and what its race boards show.</summary>
public sealed class RaceOptions
{
    public const string Section = "Races";

    /// <summary>Worker threads that re-run tapes; 0 takes one per core but one.</summary>
    [Range(0, 256)]
    public int Workers { get; set; }

    /// <summary>Tapes waiting for a worker at most; past that a submission is answered 503 with Retry-After.</summary>
    [Range(1, 100_000)]
    public int QueueLength { get; set; } = 256;

    /// <summary>Longest tape re-run, in game seconds; a longer one is refused without running.</summary>
    [Range(1, 3600)]
    public double MaxGameSeconds { get; set; } = 300;

    /// <summary>Most frames a second a tape may average, so that a tape of many empty frames cannot run long.</summary>
    [Range(1, 1000)]
    public int MaxFramesPerSecond { get; set; } = 240;

    /// <summary>
    /// Game seconds a device may be ahead of the wall clock since its first verified race: its counted races may
    /// not add up to more game time than has passed, plus this.
    /// </summary>
    [Range(0, 86_400)]
    public double RealTimeAllowanceSeconds { get; set; } = 300;

    /// <summary>Races a worker runs on one warm host before it makes a fresh one.</summary>
    [Range(1, 100_000)]
    public int RacesPerHost { get; set; } = 200;

    /// <summary>Length of a board's top list.</summary>
    [Range(1, 1000)]
    public int TopCount { get; set; } = 20;

    /// <summary>Entries shown on each side of the asking device.</summary>
    [Range(0, 100)]
    public int AroundCount { get; set; } = 3;

    /// <summary>The game's assets the re-runs load; empty for the assets beside the server.</summary>
    public string? AssetRoot { get; set; }

    public int WorkerCount => Workers > 0 ? Workers : Math.Max(1, Environment.ProcessorCount - 1);

    public string Assets => string.IsNullOrWhiteSpace(AssetRoot) ? Path.Combine(AppContext.BaseDirectory, "assets") : AssetRoot;
}
