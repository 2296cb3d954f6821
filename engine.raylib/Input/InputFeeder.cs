using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Input;

/// <summary>Feeds the window's mouse (or first touch), keys and typed characters into the player loop before each frame.</summary>
public static class InputFeeder
{
    /// <summary>
    /// Reads raylib's input from the last poll and feeds it to <paramref name="loop"/>; a key tapped between two
    /// frames is fed as held for one frame so scripts still see it pressed, and every press, repeat and typed
    /// character goes to the keyboard's events in typing order.
    /// </summary>
    public static void Feed(PlayerLoop loop, KeyTaps taps)
    {
        Vector2 position;
        bool down;
        if (RL.GetTouchPointCount() > 0)
        {
            position = RL.GetTouchPosition(0);
            down = true;
        }
        else
        {
            position = RL.GetMousePosition();
            down = RL.IsMouseButtonDown(MouseButton.Left);
        }

        var windowSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        var renderSize = new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight());
        loop.Pointer.Feed(ScreenPoint.ToEngine(position, windowSize, renderSize), down, RL.GetMouseWheelMove());

        foreach (var (key, name) in KeyNames.All)
            loop.Keyboard.Feed(name, RL.IsKeyDown(key) || taps.Contains(key));
        taps.FeedTo(loop.Keyboard);
    }
}
