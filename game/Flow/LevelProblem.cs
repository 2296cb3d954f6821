namespace Game.Flow;

/// <summary>Why the level of a number cannot be played: its template file, and what is wrong with it.</summary>
/// <param name="Level">The level's number (the stored current level).</param>
/// <param name="Path">The asset path of the level's template, or a note when its list entry has none.</param>
/// <param name="Reason">What the loader or the level switch found wrong.</param>
public sealed record LevelProblem(int Level, string Path, string Reason)
{
    /// <summary>The one line a player or a log reader is told.</summary>
    public string Message => $"Level {Level} cannot be played: {Path}: {Reason}";
}
