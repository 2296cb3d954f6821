namespace Engine.Input;

/// <summary>
/// Keys held and pressed this frame, by name ("Escape", "F11", "A", "Backspace", "Enter", ...), and the text typed
/// this frame, fed by the backend.
/// </summary>
public sealed class KeyboardState
{
    private readonly HashSet<string> _held = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _wanted = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _pressed = new(StringComparer.OrdinalIgnoreCase);

    private readonly System.Text.StringBuilder _typing = new();

    public bool IsHeld(string key) => _held.Contains(key);

    /// <summary>The text field that has the keyboard, or null; key shortcuts should stay quiet while it is set.</summary>
    public object? TextFocus { get; set; }

    /// <summary>Characters typed during this frame, in order (empty when none).</summary>
    public string TypedText { get; private set; } = string.Empty;

    /// <summary>Went down during this frame.</summary>
    public bool WasPressed(string key) => _pressed.Contains(key);

    /// <summary>Whether <paramref name="key"/> was fed as held for the next frame.</summary>
    public bool IsFed(string key) => _wanted.Contains(key);

    /// <summary>Sets whether <paramref name="key"/> will be held in the next frame.</summary>
    public void Feed(string key, bool held)
    {
        if (held)
            _wanted.Add(key);
        else
            _wanted.Remove(key);
    }

    /// <summary>Adds typed characters for the next frame.</summary>
    public void FeedText(string text) => _typing.Append(text);

    internal void BeginFrame()
    {
        TypedText = _typing.Length == 0 ? string.Empty : _typing.ToString();
        _typing.Clear();
        _pressed.Clear();
        foreach (var key in _wanted)
            if (!_held.Contains(key))
                _pressed.Add(key);
        _held.Clear();
        _held.UnionWith(_wanted);
    }
}
