namespace OxBasic.Wire.Races;

/// <summary>The studio server's race addresses; each takes the device id as "?device=ID".</summary>
public static class RacePaths
{
    /// <summary>POST a tape's bytes: re-run, and counted when it holds.</summary>
    public const string Submit = "/races";

    /// <summary>GET the fastest verified wins of a level ("&amp;level=N").</summary>
    public const string Times = "/races/times";

    /// <summary>GET the verified gold board.</summary>
    public const string Gold = "/races/gold";
}
