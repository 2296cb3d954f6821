using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Input;

/// <summary>
/// What the keyboard did since the last poll, from raylib's queues: the keys that went down (a key pressed and
/// released between two frames never shows as held, but it is in the queue, so taps are not lost), the
/// characters typed and the keys the window system repeated while held.
/// </summary>
public sealed class KeyTaps
{
    // Raylib's own queues hold 16 entries a poll; more room costs nothing.
    private readonly KeyboardKey[] _keys = new KeyboardKey[32];
    private readonly int[] _chars = new int[32];
    private readonly KeyboardKey[] _repeats = new KeyboardKey[32];
    private int _count;
    private int _charCount;
    private int _repeatCount;

    /// <summary>Empties raylib's queues into this frame's taps; call once a frame.</summary>
    public void Drain()
    {
        _count = 0;
        for (var key = RL.GetKeyPressed(); key != 0 && _count < _keys.Length; key = RL.GetKeyPressed())
            _keys[_count++] = (KeyboardKey)key;
        _charCount = 0;
        for (var c = RL.GetCharPressed(); c != 0 && _charCount < _chars.Length; c = RL.GetCharPressed())
            _chars[_charCount++] = c;
        _repeatCount = 0;
        foreach (var (key, _) in KeyNames.All)
            if (_repeatCount < _repeats.Length && RL.IsKeyPressedRepeat(key))
                _repeats[_repeatCount++] = key;
    }

    public bool Contains(KeyboardKey key)
    {
        for (var i = 0; i < _count; i++)
            if (_keys[i] == key)
                return true;
        return false;
    }

    /// <summary>Feeds this frame's presses, repeats and typed characters to <paramref name="keyboard"/>, in typing order.</summary>
    public void FeedTo(KeyboardState keyboard) =>
        KeyOrder.Feed(keyboard, _keys.AsSpan(0, _count), _repeats.AsSpan(0, _repeatCount), _chars.AsSpan(0, _charCount));
}
