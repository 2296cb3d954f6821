using System.Text;
using Engine.Input;
using Engine.Raylib.Input;
using Engine.Testing;
using Raylib_cs;

namespace Desktop.Tests.Backend;

/// <summary>Raylib's separate key and character queues of one poll, merged back into the order they were typed.</summary>
public class KeyOrderTests
{
    private const KeyboardKey Back = KeyboardKey.Backspace;

    /// <summary>The keyboard's events after one frame fed with these queues: "+Key" a press, "*Key" a repeat, a character itself.</summary>
    private static string Merged(KeyboardKey[] presses, KeyboardKey[] repeats, string chars)
    {
        using var host = new TestHost();
        var keyboard = host.Host.Loop.Keyboard;
        var codepoints = new List<int>();
        foreach (var rune in chars.EnumerateRunes())
            codepoints.Add(rune.Value);
        KeyOrder.Feed(keyboard, presses, repeats, codepoints.ToArray());
        host.Step();
        var shown = new StringBuilder();
        foreach (var e in keyboard.Events)
        {
            shown.Append(' ');
            shown.Append(e.Kind switch
            {
                KeyEventKind.Press => "+" + e.Key,
                KeyEventKind.Repeat => "*" + e.Key,
                _ => char.ConvertFromUtf32(e.Codepoint),
            });
        }
        return shown.ToString().TrimStart();
    }

    public static TheoryData<KeyboardKey[], KeyboardKey[], string, string> Cases => new()
    {
        // Backspaces fall between the letters where they were pressed.
        { [KeyboardKey.B, KeyboardKey.O, Back, Back, KeyboardKey.U], [], "bou", "+B b +O o +Backspace +Backspace +U u" },
        // Shift types nothing; the shifted letter takes its capital.
        { [KeyboardKey.LeftShift, KeyboardKey.S, KeyboardKey.Space, KeyboardKey.Kp1], [], "S 1", "+LeftShift +S S +Space   +Kp1 1" },
        // A held key repeats; a repeated letter takes its repeated character.
        { [], [Back, KeyboardKey.A], "a", "*Backspace *A a" },
        // Characters no key accounts for (a dead key, an input method) come last, none lost.
        { [KeyboardKey.Enter], [], "é€", "+Enter é €" },
        { [KeyboardKey.A, KeyboardKey.B], [], "", "+A +B" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Presses_and_characters_come_out_in_typing_order(KeyboardKey[] presses, KeyboardKey[] repeats, string chars, string expected) =>
        Assert.Equal(expected, Merged(presses, repeats, chars));

    [Fact]
    public void Every_press_of_a_key_between_two_frames_is_an_event_and_the_key_counts_as_pressed()
    {
        using var host = new TestHost();
        var keyboard = host.Host.Loop.Keyboard;
        KeyOrder.Feed(keyboard, [Back, Back, Back], [], []);
        host.Step();
        Assert.Equal(3, keyboard.Events.Length);
        Assert.True(keyboard.WasPressed("Backspace"));
        Assert.False(keyboard.IsHeld("Backspace"));
        host.Step();
        Assert.Equal((0, false), (keyboard.Events.Length, keyboard.WasPressed("Backspace")));
    }
}
