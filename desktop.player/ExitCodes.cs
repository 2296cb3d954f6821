namespace Desktop;

/// <summary>The player program's exit codes (listed in --help).</summary>
public static class ExitCodes
{
    /// <summary>The run ended as asked.</summary>
    public const int Done = 0;

    /// <summary>No window, no data folder (or none that can be locked), no start scene, or a picture could not be saved.</summary>
    public const int CannotStart = 1;

    /// <summary>A bad command line.</summary>
    public const int Usage = 2;

    /// <summary>An unattended race did not end within its time limit.</summary>
    public const int RaceTimeout = 3;

    /// <summary>The player arrived but the result panel never showed.</summary>
    public const int NoResultPanel = 4;

    /// <summary>Another game process already owns the data folder; nothing was read or written.</summary>
    public const int FolderInUse = 5;

    /// <summary>An unattended race ended but its progress could not be saved.</summary>
    public const int ProgressNotSaved = 6;

    /// <summary>An unattended or headless run was asked for a level whose template does not load.</summary>
    public const int LevelUnplayable = 7;

    /// <summary>--replay: the tape could not be read or is of another level template or rules version.</summary>
    public const int TapeRefused = 8;

    /// <summary>--replay: the re-run ended differently from the tape's result.</summary>
    public const int TapeDiffers = 9;
}
