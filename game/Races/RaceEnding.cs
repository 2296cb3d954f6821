namespace Game.Races;

/// <summary>How an unattended race's run ended.</summary>
public enum RaceEnding
{
    /// <summary>The result panel showed and the progress was kept.</summary>
    Done,

    /// <summary>The race did not end within its time limit.</summary>
    Timeout,

    /// <summary>The player arrived but the result panel never showed.</summary>
    NoResultPanel,

    /// <summary>The race ended but its progress could not be saved.</summary>
    ProgressNotSaved,
}
