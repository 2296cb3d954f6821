namespace OxBasic.Wire.Races;

/// <summary>The keys a tape records, by the engine's key names; a key's bit in a mask is its index here.</summary>
public static class TapeKeys
{
    /// <summary>The game's race keys; other keys change nothing in a race and are not kept.</summary>
    public static readonly IReadOnlyList<string> Names = ["Escape", "R", "Enter", "KpEnter", "Space", "M"];

    /// <summary>Mask of every recorded key.</summary>
    public static int AllMask => (1 << Names.Count) - 1;
}
