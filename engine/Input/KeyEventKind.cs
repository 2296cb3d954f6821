namespace Engine.Input;

/// <summary>What one entry of the keyboard's event queue is.</summary>
public enum KeyEventKind
{
    /// <summary>A key went down.</summary>
    Press,

    /// <summary>A held key repeated, as the window system repeats held keys.</summary>
    Repeat,

    /// <summary>A character was typed.</summary>
    Text,
}
