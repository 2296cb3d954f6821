namespace Engine.Input;

/// <summary>Keys held and pressed this frame, by name ("Escape", "F11", "A", ...), fed by the backend.</summary>
public sealed class KeyboardState
{
    private readonly HashSet<string> _held = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _wanted = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _pressed = new(StringComparer.OrdinalIgnoreCase);

    public bool IsHeld(string key) => _held.Contains(key);

    /// <summary>Went down during this frame.</summary>
    public bool WasPressed(string key) => _pressed.Contains(key);

    /// <summary>Sets whether <paramref name="key"/> will be held in the next frame.</summary>
    public void Feed(string key, bool held)
    {
        if (held)
            _wanted.Add(key);
        else
            _wanted.Remove(key);
    }

    internal void BeginFrame()
    {
        _pressed.Clear();
        foreach (var key in _wanted)
            if (!_held.Contains(key))
                _pressed.Add(key);
        _held.Clear();
        _held.UnionWith(_wanted);
    }
}
