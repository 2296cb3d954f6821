namespace OxBasic.Wire.Races;

/// <summary>What one input event of a tape changes.</summary>
public enum TapeEventKind : byte
{
    /// <summary>The pointer moved, was pressed or was released: position and button.</summary>
    Pointer = 0,

    /// <summary>The set of held keys changed (a mask over <see cref="TapeKeys.Names"/>).</summary>
    Keys = 1,

    /// <summary>The window lost (value 1) or got back (value 0) the focus.</summary>
    Focus = 2,

    /// <summary>Keys pressed before this frame whether or not still held (a mask over <see cref="TapeKeys.Names"/>).</summary>
    Press = 3,
}
