using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Input;

/// <summary>
/// Keys that went down since the last poll, from raylib's key queue. A key pressed and released between two
/// frames never shows as held, but it is in the queue, so taps are not lost.
/// </summary>
public sealed class KeyTaps
{
    private readonly KeyboardKey[] _keys = new KeyboardKey[32];
    private int _count;

    /// <summary>Empties raylib's queue into this frame's taps; call once a frame.</summary>
    public void Drain()
    {
        _count = 0;
        for (var key = RL.GetKeyPressed(); key != 0 && _count < _keys.Length; key = RL.GetKeyPressed())
            _keys[_count++] = (KeyboardKey)key;
    }

    public bool Contains(KeyboardKey key)
    {
        for (var i = 0; i < _count; i++)
            if (_keys[i] == key)
                return true;
        return false;
    }
}
