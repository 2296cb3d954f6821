namespace Engine.Raylib.Recording;

/// <summary>What one recorded overlay command does.</summary>
public enum OverlayCommandKind
{
    /// <summary>Draws one textured or plain quad (<see cref="OverlayCommand.Quad"/>).</summary>
    Quad = 0,

    /// <summary>Draws one line of text (<see cref="OverlayCommand.Text"/>).</summary>
    Text = 1,

    /// <summary>Limits drawing to <see cref="OverlayCommand.Scissor"/>.</summary>
    ScissorBegin = 2,

    /// <summary>Ends the current scissor area.</summary>
    ScissorEnd = 3,
}
