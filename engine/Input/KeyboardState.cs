using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Input;

/// <summary>
/// Keys held and pressed this frame, by name ("Escape", "F11", "A", "Backspace", "Enter", ...), the text typed
/// this frame, and this frame's key events in the order they happened, fed by the backend. Every press fed
/// counts, so several taps of one key between two frames are all seen.
/// </summary>
public sealed class KeyboardState
{
    private readonly HashSet<string> _held = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _wanted = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _pressed = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _tapped = new(StringComparer.OrdinalIgnoreCase);

    private readonly List<KeyEvent> _queued = new(32);
    private readonly List<KeyEvent> _events = new(32);

    private readonly StringBuilder _typing = new();

    public bool IsHeld(string key) => _held.Contains(key);

    /// <summary>The text field that has the keyboard, or null; key shortcuts should stay quiet while it is set.</summary>
    public object? TextFocus { get; set; }

    /// <summary>Characters typed during this frame, in order (empty when none).</summary>
    public string TypedText { get; private set; } = string.Empty;

    /// <summary>Went down during this frame (at least once).</summary>
    public bool WasPressed(string key) => _pressed.Contains(key);

    /// <summary>This frame's presses, repeats and typed characters, in the order they happened.</summary>
    public ReadOnlySpan<KeyEvent> Events => CollectionsMarshal.AsSpan(_events);

    /// <summary>Whether <paramref name="key"/> was fed as held for the next frame.</summary>
    public bool IsFed(string key) => _wanted.Contains(key);

    /// <summary>Whether a press of <paramref name="key"/> was queued for the next frame.</summary>
    public bool IsTapped(string key) => _tapped.Contains(key);

    /// <summary>Sets whether <paramref name="key"/> will be held in the next frame.</summary>
    public void Feed(string key, bool held)
    {
        if (held)
            _wanted.Add(key);
        else
            _wanted.Remove(key);
    }

    /// <summary>
    /// Queues a press (or a window-system repeat) of <paramref name="key"/> for the next frame, whether or not
    /// the key is still held by then; call once for every press, in order.
    /// </summary>
    public void FeedPress(string key, bool repeat = false)
    {
        _queued.Add(KeyEvent.Pressed(key, repeat));
        if (!repeat)
            _tapped.Add(key);
    }

    /// <summary>Adds typed characters for the next frame, after the events queued so far.</summary>
    public void FeedText(string text)
    {
        _typing.Append(text);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                _queued.Add(KeyEvent.Typed(char.ConvertToUtf32(c, text[i + 1])));
                i++;
            }
            else
            {
                _queued.Add(KeyEvent.Typed(c));
            }
        }
    }

    internal void BeginFrame()
    {
        TypedText = _typing.Length == 0 ? string.Empty : _typing.ToString();
        _typing.Clear();

        _events.Clear();
        _events.AddRange(_queued);
        _queued.Clear();

        _pressed.Clear();
        _pressed.UnionWith(_tapped);
        // A key fed only as held (scripted input, tests) still makes a press event when it goes down.
        foreach (var key in _wanted)
        {
            if (_held.Contains(key) || _tapped.Contains(key))
                continue;
            _pressed.Add(key);
            _events.Add(KeyEvent.Pressed(key));
        }
        _tapped.Clear();
        _held.Clear();
        _held.UnionWith(_wanted);
    }
}
