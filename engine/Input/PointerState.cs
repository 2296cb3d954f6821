using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The pointer (mouse or one finger) as seen this frame. Screen positions are in pixels with the origin
/// at the bottom-left of the window and y up. The backend, or a test, feeds it before each frame.
/// </summary>
public sealed class PointerState
{
    private bool _wantDown;
    private Vector2 _wantPosition;

    public Vector2 Position { get; private set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; private set; }

    public bool IsDown { get; private set; }

    /// <summary>Pressed during this frame.</summary>
    public bool WentDown { get; private set; }

    /// <summary>Released during this frame.</summary>
    public bool WentUp { get; private set; }

    /// <summary>Scroll wheel movement this frame.</summary>
    public float Scroll { get; private set; }

    private float _wantScroll;

    /// <summary>Where the pointer was fed to be in the next frame.</summary>
    public Vector2 FedPosition => _wantPosition;

    /// <summary>Whether the pointer was fed as pressed for the next frame.</summary>
    public bool FedDown => _wantDown;

    /// <summary>Sets where the pointer will be and whether it will be pressed in the next frame.</summary>
    public void Feed(Vector2 position, bool down, float scroll = 0f)
    {
        _wantPosition = position;
        _wantDown = down;
        _wantScroll += scroll;
    }

    /// <summary>Takes the fed state as this frame's state; called by the loop at the start of a frame.</summary>
    internal void BeginFrame()
    {
        Delta = _wantPosition - Position;
        Position = _wantPosition;
        WentDown = _wantDown && !IsDown;
        WentUp = !_wantDown && IsDown;
        IsDown = _wantDown;
        Scroll = _wantScroll;
        _wantScroll = 0f;
    }
}
