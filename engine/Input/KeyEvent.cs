namespace Engine.Input;

/// <summary>
/// One entry of a frame's keyboard events, in the order they happened: a press or repeat of the key named
/// <see cref="Key"/>, or the typed character <see cref="Codepoint"/>.
/// </summary>
public readonly struct KeyEvent
{
    private KeyEvent(KeyEventKind kind, string key, int codepoint)
    {
        Kind = kind;
        Key = key;
        Codepoint = codepoint;
    }

    public KeyEventKind Kind { get; }

    /// <summary>The key's name for a press or repeat; empty for typed text.</summary>
    public string Key { get; }

    /// <summary>The Unicode code point of typed text; 0 for a press or repeat.</summary>
    public int Codepoint { get; }

    /// <summary>A press, or with <paramref name="repeat"/> a repeat, of <paramref name="key"/>.</summary>
    public static KeyEvent Pressed(string key, bool repeat = false) => new(repeat ? KeyEventKind.Repeat : KeyEventKind.Press, key, 0);

    /// <summary>The typed character <paramref name="codepoint"/>.</summary>
    public static KeyEvent Typed(int codepoint) => new(KeyEventKind.Text, string.Empty, codepoint);

    /// <summary>True for a press or a repeat of <paramref name="key"/> (names compared without case).</summary>
    public bool Hits(string key) => Kind != KeyEventKind.Text && string.Equals(Key, key, StringComparison.OrdinalIgnoreCase);
}
