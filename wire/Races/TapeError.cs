namespace OxBasic.Wire.Races;

/// <summary>Why a tape was refused: a short code (for counting and logs) and a sentence for people.</summary>
public sealed record TapeError(string Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}
