using Engine.Input;
using Raylib_cs;

namespace Engine.Raylib.Input;

/// <summary>
/// Puts one poll's worth of raylib's queues back in typing order. Raylib keeps pressed keys and typed characters
/// in two separate queues; every key that types a character is in the key queue too, so each such key takes the
/// next character, and editing keys (Backspace, Enter, ...) fall between them where they were pressed.
/// </summary>
public static class KeyOrder
{
    /// <summary>
    /// Feeds <paramref name="presses"/> (raylib's key queue, oldest first), then the keys that repeated in this
    /// poll, then any characters left over (typed by a repeat, a dead key or an input method) to <paramref name="keyboard"/>.
    /// </summary>
    public static void Feed(KeyboardState keyboard, ReadOnlySpan<KeyboardKey> presses, ReadOnlySpan<KeyboardKey> repeats, ReadOnlySpan<int> chars)
    {
        var next = 0;
        foreach (var key in presses)
            next = FeedKey(keyboard, key, repeat: false, chars, next);
        foreach (var key in repeats)
            next = FeedKey(keyboard, key, repeat: true, chars, next);
        for (; next < chars.Length; next++)
            FeedChar(keyboard, chars[next]);
    }

    /// <summary>True for the keys that type a character on a plain keyboard (letters, digits, punctuation, space, keypad).</summary>
    public static bool Types(KeyboardKey key) =>
        key == KeyboardKey.Space
        || key is >= KeyboardKey.Apostrophe and <= KeyboardKey.Grave
        || key is >= KeyboardKey.Kp0 and <= KeyboardKey.KpAdd
        || key == KeyboardKey.KpEqual;

    private static int FeedKey(KeyboardState keyboard, KeyboardKey key, bool repeat, ReadOnlySpan<int> chars, int next)
    {
        if (KeyNames.NameOf(key) is { } name)
            keyboard.FeedPress(name, repeat);
        if (Types(key) && next < chars.Length)
            FeedChar(keyboard, chars[next++]);
        return next;
    }

    private static void FeedChar(KeyboardState keyboard, int c)
    {
        if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            keyboard.FeedText(char.ConvertFromUtf32(c));
    }
}
