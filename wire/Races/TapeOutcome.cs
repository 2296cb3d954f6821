namespace OxBasic.Wire.Races;

/// <summary>How a taped race ended for the player.</summary>
public enum TapeOutcome : byte
{
    /// <summary>The player arrived first.</summary>
    Success = 1,

    /// <summary>The player arrived, but not first.</summary>
    UnLucky = 2,

    /// <summary>The race outlasted its limit.</summary>
    Timeout = 3,
}
