using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A one-line text entry: a click gives it the keyboard, typed characters are appended (control characters
/// ignored, at most <see cref="MaxLength"/>), Backspace (and its repeats while held) removes the last one, in the order keys were typed; Enter calls <see cref="OnSubmit"/>
/// and gives the keyboard back, Escape gives it back without submitting. While it has the keyboard it is the
/// keyboard's <see cref="Input.KeyboardState.TextFocus"/>, so key shortcuts stay quiet. <see cref="Target"/> shows the text, with a caret while focused, or
/// <see cref="Placeholder"/> when empty.
/// </summary>
public sealed class UITextField : UIComponent, IPointerClick
{
    private string _text = string.Empty;
    private int _maxLength = 32;

    /// <summary>The text shown; the first text below the field's object when not set.</summary>
    public UIText? Target { get; set; }

    public string Text
    {
        get => _text;
        set
        {
            _text = Clip(value ?? string.Empty);
            Show();
        }
    }

    /// <summary>Shown while the text is empty and the field has no keyboard.</summary>
    public string Placeholder { get; set; } = string.Empty;

    /// <summary>Longest text accepted, in characters (at least 1).</summary>
    public int MaxLength
    {
        get => _maxLength;
        set => _maxLength = Math.Max(1, value);
    }

    /// <summary>True while typed characters go to this field.</summary>
    public bool Focused { get; private set; }

    /// <summary>Called when Enter is pressed in the field.</summary>
    public UIEvent OnSubmit { get; } = new();

    public void OnPointerClick(PointerEvent e) => Focus(true);

    /// <summary>Gives this field the keyboard, or takes it away.</summary>
    public void Focus(bool focused)
    {
        Focused = focused;
        var keyboard = EngineHost.Current.Loop.Keyboard;
        if (focused)
            keyboard.TextFocus = this;
        else if (ReferenceEquals(keyboard.TextFocus, this))
            keyboard.TextFocus = null;
        Show();
    }

    protected internal override void OnFirstFrame() => Show();

    protected internal override void OnFrame()
    {
        if (!Focused)
            return;
        var changed = false;
        // The frame's keys in the order they were typed, so "ab", Backspace, "c" gives "ac" however many fall in one frame.
        foreach (var key in EngineHost.Current.Loop.Keyboard.Events)
        {
            if (key.Kind == KeyEventKind.Text)
            {
                changed |= Append(key.Codepoint);
            }
            else if (key.Hits("Backspace"))
            {
                changed |= DeleteLast();
            }
            else if (key.Kind == KeyEventKind.Press && (key.Hits("Enter") || key.Hits("KpEnter")))
            {
                Focus(false);
                OnSubmit.Invoke();
                return;
            }
            else if (key.Kind == KeyEventKind.Press && key.Hits("Escape"))
            {
                Focus(false);
                return;
            }
        }
        if (changed)
            Show();
    }

    private bool Append(int codepoint)
    {
        if (!System.Text.Rune.IsValid(codepoint) || System.Text.Rune.IsControl(new System.Text.Rune(codepoint)))
            return false;
        var text = char.ConvertFromUtf32(codepoint);
        if (_text.Length + text.Length > _maxLength)
            return false;
        _text += text;
        return true;
    }

    private bool DeleteLast()
    {
        if (_text.Length == 0)
            return false;
        _text = _text[..^(char.IsLowSurrogate(_text[^1]) && _text.Length > 1 ? 2 : 1)];
        return true;
    }

    protected internal override void OnDisabled()
    {
        if (Focused)
            Focus(false);
    }

    private string Clip(string text)
    {
        var kept = new System.Text.StringBuilder(Math.Min(text.Length, _maxLength));
        foreach (var c in text)
        {
            if (kept.Length >= _maxLength)
                break;
            if (!char.IsControl(c))
                kept.Append(c);
        }
        return kept.ToString();
    }

    private void Show()
    {
        var target = Target.IsLive() ? Target : Owner.GetComponentInChildren<UIText>();
        if (target is null)
            return;
        target.Text = Focused ? _text + "|" : _text.Length == 0 ? Placeholder : _text;
    }
}
