/*
 * Drives a text field through the host's pointer and keyboard and checks both the stored text and
 * the text on display. The constructor builds the field over an image with a text child, and Type
 * feeds input and steps the frames that deliver it. Focus is shared state: the keyboard's
 * TextFocus and the field's Focused have to change together, so the tests compare both.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The one-line text entry: focus by click, typed text, Backspace, Enter, length limit.</summary>
public sealed class TextFieldTests : IDisposable
{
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
        _field.MaxLength = 5;
        _field.OnSubmit.AddListener(() => _submits++);
        _scene.Host.Step();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Text is fed before the keys, so "x" with Escape is entered before focus goes. Releases get a
    /// frame of their own, which makes each key a full press that a later call can repeat.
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
        Type("lost");
        Assert.Equal("", _field.Text);

        _scene.Pointer(OnField, true);
        _scene.Pointer(OnField, false);
        Assert.True(_field.Focused);
        Assert.Same(_field, _scene.Host.Host.Loop.Keyboard.TextFocus);
        // The escape takes exactly four digits, so this is a, b, a bell character and c. The bell
        // is dropped, and the shown text gains a caret while the field has focus.
        Type("ab\u0007c");
        Assert.Equal(("abc", "abc|"), (_field.Text, _shown.Text));

        Type("", "Backspace");
        Type("", "Enter");

        // Backspace leaves "ab"; Enter then submits once and gives up focus, which also removes
        // the caret.
        Assert.Equal(("ab", "ab", 1, false), (_field.Text, _shown.Text, _submits, _field.Focused));
        Assert.Null(_scene.Host.Host.Loop.Keyboard.TextFocus);
    }

    [Fact]
    public void Escape_gives_the_keyboard_back_without_submitting_and_so_does_disabling()
    {
        var keyboard = _scene.Host.Host.Loop.Keyboard;
        _field.Focus(true);
        Type("x", "Escape");
        // Escape keeps the text already typed; it only ends the focus.
        Assert.Equal(("x", false, 0), (_field.Text, _field.Focused, _submits));
        Assert.Null(keyboard.TextFocus);

        _field.Focus(true);
        _field.Owner.SetActive(false);
        Assert.Equal((false, (object?)null), (_field.Focused, keyboard.TextFocus));
    }

    /// <summary>
    /// Eight letters are cut to the limit of five, and the newline and tab are removed. The same
    /// cases run through the property and through typing.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh", "abcde")]
    [InlineData("a\nb\tc", "abc")]
    [InlineData("", "")]
    public void Text_set_or_typed_is_kept_within_the_length_and_without_control_characters(string given, string kept)
    {
        _field.Text = given;
        Assert.Equal(kept, _field.Text);

        // Clears what the property test left, so that the typed text is measured from an empty
        // field.
        _field.Text = "";
        _field.Focus(true);
        Type(given);
        Assert.Equal(kept, _field.Text);
    }
}
