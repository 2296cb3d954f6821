/*
 * Drives a one-line text field through a simulated pointer and keyboard, and checks its text, what
 * it displays, its focus and its submit count. The constructor builds the field with a text child
 * stretched over it, and xUnit creates a new instance for each test, so no field state carries
 * over. Input is fed first and the host stepped afterwards, because results are read once a frame
 * has handled the input. Type sends text and keys over two frames, while Play spreads a script
 * over many frames or packs it into one.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The one-line text entry: focus by click, typed text, Backspace, Enter, length limit.</summary>
public sealed class TextFieldTests : IDisposable
{
    /// <summary>
    /// Lies inside the field, which covers x 100 to 400 and y 100 to 300.
    /// </summary>
    private static readonly Vector2 OnField = new(200f, 200f);
    private readonly UIScene _scene = new(1000, 2000);
    private readonly UITextField _field;
    private readonly UIText _shown;
    private int _submits;

    public TextFieldTests()
    {
        var back = UIScene.Image("Field", _scene.Root(), new Vector2(100f, 100f), new Vector2(300f, 200f));
        _shown = UIScene.Rect("Text", back, Vector2.Zero, Vector2.One, Vector2.Zero).Owner.AddComponent<UIText>();
        _field = back.Owner.AddComponent<UITextField>();
        _field.Placeholder = "name";
        // Short enough for "abcdefgh" to overflow; tests that play longer scripts raise it to 32.
        _field.MaxLength = 5;
        _field.OnSubmit.AddListener(() => _submits++);
        _scene.Host.Step();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Text is fed ahead of the keys and shares their frame, so Type("x", "Escape") still enters
    /// the x before focus goes. The keys come up only after that frame, and a second frame follows
    /// the release.
    /// </summary>
    private void Type(string text, params string[] keys)
    {
        var keyboard = _scene.Host.Host.Loop.Keyboard;
        keyboard.FeedText(text);
        foreach (var key in keys)
            keyboard.Feed(key, true);
        _scene.Host.Step();
        foreach (var key in keys)
            keyboard.Feed(key, false);
        _scene.Host.Step();
    }

    [Fact]
    public void Typing_reaches_the_field_only_after_a_click_and_Enter_submits_and_lets_go()
    {
        Assert.Equal("name", _shown.Text);
        // Letters typed without focus are dropped, not kept for later: after the click the text is
        // exactly "abc".
        Type("lost");
        Assert.Equal("", _field.Text);

        _scene.Pointer(OnField, true);
        _scene.Pointer(OnField, false);
        Assert.True(_field.Focused);
        Assert.Same(_field, _scene.Host.Host.Loop.Keyboard.TextFocus);
        Type("ab\u0007c");
        Assert.Equal(("abc", "abc|"), (_field.Text, _shown.Text));

        Type("", "Backspace");
        Type("", "Enter");

        Assert.Equal(("ab", "ab", 1, false), (_field.Text, _shown.Text, _submits, _field.Focused));
        Assert.Null(_scene.Host.Host.Loop.Keyboard.TextFocus);
    }

    [Fact]
    public void Escape_gives_the_keyboard_back_without_submitting_and_so_does_disabling()
    {
        var keyboard = _scene.Host.Host.Loop.Keyboard;
        _field.Focus(true);
        Type("x", "Escape");
        Assert.Equal(("x", false, 0), (_field.Text, _field.Focused, _submits));
        Assert.Null(keyboard.TextFocus);

        _field.Focus(true);
        // No frame is stepped before the check, so disabling has to drop the focus at once.
        _field.Owner.SetActive(false);
        Assert.Equal((false, (object?)null), (_field.Focused, keyboard.TextFocus));
    }

    [Theory]
    [InlineData("abcdefgh", "abcde")]
    [InlineData("a\nb\tc", "abc")]
    [InlineData("", "")]
    public void Text_set_or_typed_is_kept_within_the_length_and_without_control_characters(string given, string kept)
    {
        _field.Text = given;
        Assert.Equal(kept, _field.Text);

        // Emptied so that typing is tested by itself; a leftover "abcde" would already fill the
        // limit and hide a failure.
        _field.Text = "";
        _field.Focus(true);
        Type(given);
        Assert.Equal(kept, _field.Text);
    }

    /// <summary>
    /// Plays <paramref name="script"/> one key every 30 ms, each a press and release ('&lt;' is Backspace, '&gt;' is
    /// Enter, anything else a letter key that types itself) into frames of 1/<paramref name="fps"/> s, or all into one
    /// frame when <paramref name="fps"/> is 0, as the backend feeds them: a press event, and for a letter its character.
    /// </summary>
    private void Play(string script, int fps)
    {
        var keyboard = _scene.Host.Host.Loop.Keyboard;
        var frame = 0;
        for (var i = 0; i < script.Length; i++)
        {
            // Only the number of keys sharing a frame depends on fps; the host's own frame time
            // stays as it is. At 8 fps key i is due in frame (int)(i * 0.24), so keys 0 to 4 fall
            // in frame 0 and key 5 in frame 1.
            var due = fps == 0 ? 0 : (int)(i * 0.030 * fps);
            for (; frame < due; frame++)
                _scene.Host.Step();
            switch (script[i])
            {
                case '<':
                    keyboard.FeedPress("Backspace");
                    break;
                case '>':
                    keyboard.FeedPress("Enter");
                    break;
                default:
                    // The key name is upper case, while the character fed after it keeps the
                    // script's case.
                    keyboard.FeedPress(char.ToUpperInvariant(script[i]).ToString());
                    keyboard.FeedText(script[i].ToString());
                    break;
            }
        }
        // The last keys are fed after the loop's final step, so they still need a frame to be
        // handled.
        _scene.Host.Step(2);
    }

    /// <summary>
    /// Order matters: "ab&lt;c&lt;&lt;d" goes ab, a, ac, a, empty, d. Applying all letters before
    /// the deletions would turn the Bouncer script into "Bouncer" instead of "Springy". In
    /// "&lt;&lt;x" Backspace meets an empty field and changes nothing.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh<<<<<<<<", 0, "")]
    [InlineData("abcdefgh<<<<<<<<", 8, "")]
    [InlineData("abcdefgh<<<<<<<<", 60, "")]
    [InlineData("Bouncer<<<<<<<Springy", 0, "Springy")]
    [InlineData("Bouncer<<<<<<<Springy", 8, "Springy")]
    [InlineData("Bouncer<<<<<<<Springy", 60, "Springy")]
    [InlineData("ab<c<<d", 8, "d")]
    [InlineData("<<x", 0, "x")]
    public void Every_tap_counts_in_the_order_typed_at_any_frame_rate(string script, int fps, string expected)
    {
        _field.MaxLength = 32;
        _field.Focus(true);
        Play(script, fps);
        Assert.Equal((expected, expected + "|"), (_field.Text, _shown.Text));
    }

    [Fact]
    public void Enter_in_a_burst_submits_what_was_typed_before_it_and_lets_go_of_the_rest()
    {
        _field.MaxLength = 32;
        _field.Focus(true);
        var submitted = "";
        _field.OnSubmit.AddListener(() => submitted = _field.Text);
        // The whole script lands in one frame: "ab" loses its b, gains c and is submitted as "ac".
        // Enter drops the focus, so d and e are ignored.
        Play("ab<c>de", 0);
        Assert.Equal(("ac", "ac", false, 1), (submitted, _field.Text, _field.Focused, _submits));
    }

    [Fact]
    public void A_held_Backspace_deletes_once_and_again_for_every_repeat_of_the_window_system()
    {
        var keyboard = _scene.Host.Host.Loop.Keyboard;
        _field.MaxLength = 32;
        _field.Text = "abcdefg";
        _field.Focus(true);

        keyboard.Feed("Backspace", true);
        // Reports the same key again without a repeat flag; together with the Feed above it must
        // delete one character, and the five further frames of holding must delete none.
        keyboard.FeedPress("Backspace");
        _scene.Host.Step();
        _scene.Host.Step(5);
        Assert.Equal("abcdef", _field.Text);

        // Two repeats between frames and one in the next frame: three more characters go.
        keyboard.FeedPress("Backspace", repeat: true);
        keyboard.FeedPress("Backspace", repeat: true);
        _scene.Host.Step();
        keyboard.FeedPress("Backspace", repeat: true);
        _scene.Host.Step();
        keyboard.Feed("Backspace", false);
        _scene.Host.Step();
        Assert.Equal("abc", _field.Text);
        Assert.False(keyboard.WasPressed("Backspace"));
    }
}
