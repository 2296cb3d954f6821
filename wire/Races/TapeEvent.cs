namespace OxBasic.Wire.Races;

/// <summary>
/// One input change, fed before frame <see cref="Frame"/> of the tape (0-based). A pointer event's position is
/// in <see cref="RaceTapeFormat.PositionScale"/>ths of a screen pixel (origin lower-left) and its value is 1
/// while pressed; a key event's value is the mask of held keys, a press event's the mask of keys pressed; a focus event's value is 1 when focus is lost.
/// </summary>
public readonly record struct TapeEvent(int Frame, TapeEventKind Kind, int X, int Y, int Value)
{
    /// <summary>A pointer event at the given position (in position units) and button state.</summary>
    public static TapeEvent Pointer(int frame, int x, int y, bool down) => new(frame, TapeEventKind.Pointer, x, y, down ? 1 : 0);

    /// <summary>A change of the held keys.</summary>
    public static TapeEvent Keys(int frame, int mask) => new(frame, TapeEventKind.Keys, 0, 0, mask);

    /// <summary>Presses of the keys in <paramref name="mask"/> queued for the frame.</summary>
    public static TapeEvent Press(int frame, int mask) => new(frame, TapeEventKind.Press, 0, 0, mask);

    /// <summary>The window's focus lost or back.</summary>
    public static TapeEvent Focus(int frame, bool lost) => new(frame, TapeEventKind.Focus, 0, 0, lost ? 1 : 0);
}
