/*
 * Checks the widgets that show numbers as digit images, along with the progress bar. NumFont
 * supplies a sprite per digit, UINumBase splits a value into digits, UINumber fills a fixed list
 * of slots, and UINumberX creates and positions its own images. UINumGun drives a UINumber from a
 * start to an end value over game time, so its tests step the host. The constructor registers ten
 * sprites, and Shown maps a slot's sprite back to its digit.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Testing;
using Engine.UI;
using OxBasic.UI;

namespace Framework.Tests.UI;

/// <summary>Digit splitting, the two number widgets, the rolling counter, the digit set and the progress bar.</summary>
public sealed class NumberWidgetTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly NumFont _font;
    private readonly UISprite[] _digits = new UISprite[10];

    public NumberWidgetTests()
    {
        _font = new SceneObject("Font").AddComponent<NumFont>();
        for (var d = 0; d < 10; d++)
        {
            // Digit d is d + 1 pixels wide, so a drawn size tells which digit an image shows.
            _digits[d] = UISprite.From(new Texture(d + 1, 20, new byte[(d + 1) * 20 * 4]));
            _font.SetSprite(d.ToString(System.Globalization.CultureInfo.InvariantCulture), _digits[d]);
        }
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Derives from UINumBase to get at splitNum, which needs no widget instance.
    /// </summary>
    private sealed class Splitter : UINumBase
    {
        public static List<long> Split(long n) => splitNum(n);
    }

    /// <summary>
    /// A negative value keeps its sign on every digit, as C# remainders do: -42 gives -4 and -2.
    /// Zero still gives one digit, so it can be drawn.
    /// </summary>
    [Theory]
    [InlineData(0L, new long[] { 0 })]
    [InlineData(907L, new long[] { 9, 0, 7 })]
    [InlineData(long.MaxValue, new long[] { 9, 2, 2, 3, 3, 7, 2, 0, 3, 6, 8, 5, 4, 7, 7, 5, 8, 0, 7 })]
    [InlineData(-42L, new long[] { -4, -2 })]
    public void SplitNum_gives_the_digits_most_significant_first(long n, long[] expected) =>
        Assert.Equal(expected, Splitter.Split(n));

    /// <summary>
    /// The range has to be checked on the long itself: cast to int, long.MinValue becomes 0 and
    /// would pass as a valid digit.
    /// </summary>
    [Theory]
    [InlineData(10L)]
    [InlineData(-1L)]
    [InlineData(long.MinValue)]
    public void NumSprite_outside_0_to_9_is_none(long digit) => Assert.Null(_font.NumSprite(digit));

    [Fact]
    public void SetSprite_ignores_text_that_is_not_one_digit()
    {
        var other = UISprite.From(new Texture(1, 1, new byte[4]));
        // " 1" is the subtle case, since lenient integer parsing accepts leading white space.
        foreach (var text in new[] { "10", " 1", "a", "" })
            _font.SetSprite(text, other);
        Assert.All(Enumerable.Range(0, 10), d => Assert.Same(_digits[d], _font.NumSprite(d)));
    }

    [Fact]
    public void A_missing_digit_sprite_leaves_that_slot_blank_without_failing()
    {
        _font.num_4 = null;
        var (number, slots) = MakeNumber(UINumber.AlignType.left, 2, false);

        number.Value = 42;

        // The slot for 4 stays empty while the 2 after it is still drawn, so one missing sprite
        // does not stop the rest.
        Assert.Null(slots[0].Sprite);
        Assert.Same(_digits[2], slots[1].Sprite);
    }

    /// <summary>
    /// In the expected arrays -1 means a hidden slot. Right-aligned, 42 in four slots is preceded
    /// by hidden slots or by zeros, depending on showZero; left-aligned, the flag makes no
    /// difference. A negative value shows as 0, and one that is too long keeps its leading digits:
    /// 123456 shows 1234.
    /// </summary>
    [Theory]
    [InlineData(UINumber.AlignType.rihgt, false, 42L, new[] { -1, -1, 4, 2 })]
    [InlineData(UINumber.AlignType.rihgt, true, 42L, new[] { 0, 0, 4, 2 })]
    [InlineData(UINumber.AlignType.left, false, 42L, new[] { 4, 2, -1, -1 })]
    [InlineData(UINumber.AlignType.left, true, 42L, new[] { 4, 2, -1, -1 })]
    [InlineData(UINumber.AlignType.rihgt, false, -5L, new[] { -1, -1, -1, 0 })]
    [InlineData(UINumber.AlignType.rihgt, false, 123456L, new[] { 1, 2, 3, 4 })]
    [InlineData(UINumber.AlignType.left, false, long.MaxValue, new[] { 9, 2, 2, 3 })]
    public void UINumber_fills_its_slots_by_alignment(UINumber.AlignType align, bool showZero, long value, int[] shown)
    {
        var (number, slots) = MakeNumber(align, 4, showZero);

        number.Value = value;

        Assert.Equal(shown, slots.Select(Shown).ToArray());
    }

    [Fact]
    public void UINumber_draws_a_value_once_and_draws_the_first_value_even_when_it_is_the_default()
    {
        var (number, slots) = MakeNumber(UINumber.AlignType.left, 2, false);
        // 0 is also the value a new widget holds, so skipping unchanged values must not swallow
        // the very first assignment.
        number.Value = 0;
        Assert.Equal(0, Shown(slots[0]));

        // Clearing the sprite by hand makes a redraw visible: it stays null only if the repeated 0
        // is skipped.
        slots[0].Sprite = null;
        number.Value = 0;
        Assert.Null(slots[0].Sprite);
    }

    /// <summary>
    /// Three digits 30 apart span 60 units. Right alignment puts the last digit at 0, left
    /// alignment the first, and centring starts at -30.
    /// </summary>
    [Theory]
    [InlineData(UINumberX.AlignType.rihgt, new[] { -60f, -30f, 0f })]
    [InlineData(UINumberX.AlignType.center, new[] { -30f, 0f, 30f })]
    [InlineData(UINumberX.AlignType.left, new[] { 0f, 30f, 60f })]
    public void UINumberX_places_digits_by_alignment_and_disables_spares(UINumberX.AlignType align, float[] xs)
    {
        var number = new SceneObject("NumX").AddComponent<UINumberX>();
        number.font = _font;
        number.space = 30f;
        number.align = align;

        number.Value = 123;

        Assert.Equal(xs, number.Digits.Select(d => d!.Transform.LocalPosition.X).ToArray());
        // Alignment moves digits along X only; Y and Z are 1 for each of them.
        Assert.All(number.Digits, d => Assert.Equal(new Vector2(1f, 1f), new Vector2(d!.Transform.LocalPosition.Y, d.Transform.LocalPosition.Z)));
        // Digit d is d + 1 wide, so the widths 2, 3, 4 show that each image took the size of its
        // own sprite.
        Assert.Equal(new[] { 2f, 3f, 4f }, number.Digits.Select(d => d!.GetComponent<UIRect>()!.Size.X).ToArray());
        Assert.Equal(new[] { "0", "1", "2" }, number.Digits.Select(d => d!.Owner.Name).ToArray());

        // Going from three digits to one disables the spare images but keeps them as children, so
        // the child count stays 3.
        number.Value = 7;
        Assert.Equal(new[] { true, false, false }, number.Digits.Select(d => d!.Enabled).ToArray());
        Assert.Same(_digits[7], number.Digits[0]!.Sprite);
        Assert.Equal(3, number.Transform.ChildCount);
    }

    [Fact]
    public void UINumberX_takes_its_existing_children_first_and_replaces_one_without_an_image()
    {
        var number = new SceneObject("NumX").AddComponent<UINumberX>();
        number.font = _font;
        var authored = new SceneObject("Authored");
        authored.AddComponent<UIRect>();
        var image = authored.AddComponent<UIImage>();
        authored.Transform.SetParent(number.Transform, false);
        // This child has no UIImage, so it cannot serve as a digit.
        new SceneObject("Bare").Transform.SetParent(number.Transform, false);

        number.Value = 55;

        Assert.Same(image, number.Digits[0]);
        // A new object, named after its index, takes the second place. Bare stays a child, which
        // is why the count is 3 and not 2.
        Assert.Equal("1", number.Digits[1]!.Owner.Name);
        Assert.Equal(3, number.Transform.ChildCount);
    }

    [Fact]
    public void UINumGun_rolls_on_the_game_clock_and_stops_at_the_end()
    {
        var (number, _) = MakeNumber(UINumber.AlignType.rihgt, 3, false);
        var gun = number.Owner.AddComponent<UINumGun>();
        gun.num = number;
        _host.Step();

        gun.SetData(0, 100, 2f);
        // SetData shows the start value at once; the rolling itself waits for GunDong.
        Assert.Equal(0, number.Value);
        gun.GunDong();
        // Half the time passes in game time; a time scale of 0.5 doubles the wall time it takes.
        Clock.TimeScale = 0.5f;
        // Two wall seconds at scale 0.5 make one game second, half of the roll from 0 to 100. The
        // range allows for the value sitting just below 50.
        _host.RunSeconds(2f);
        Assert.InRange(number.Value, 49, 50);
        Assert.True(gun.Rolling);
        Clock.TimeScale = 1f;
        // One game second remains at normal scale; the extra 0.1 makes sure the end is passed, and
        // the value must stop at exactly 100.
        _host.RunSeconds(1.1f);
        Assert.Equal(100, number.Value);
        Assert.False(gun.Rolling);

        // Without a time argument the duration is 2 seconds here, and the roll runs downwards from
        // 100 to 40.
        gun.SetData(100, 40);
        Assert.Equal(2f, gun.time);
        gun.GunDong();
        _host.RunSeconds(2.1f);
        Assert.Equal(40, number.Value);
    }

    [Fact]
    public void UINumGun_with_no_time_jumps_to_its_end_value()
    {
        var (number, _) = MakeNumber(UINumber.AlignType.rihgt, 3, false);
        var gun = number.Owner.AddComponent<UINumGun>();
        gun.num = number;

        // With a duration of 0 there is nothing to interpolate over, so a single step must land on
        // 9 and end the roll.
        gun.SetData(5, 9, 0f);
        gun.GunDong();
        _host.Step();

        Assert.Equal(9, number.Value);
        Assert.False(gun.Rolling);
    }

    [Fact]
    public void ProgressBar_applies_a_first_0_sets_its_label_and_clears_the_sprite_when_destroyed()
    {
        var obj = new SceneObject("Bar");
        obj.AddComponent<UIRect>();
        var fill = obj.AddComponent<UIImage>();
        fill.Type = ImageType.Filled;
        fill.Sprite = _digits[0];
        var bar = obj.AddComponent<ProgressBar>();
        bar._value = fill;

        // A first progress of 0 has to reach the image, even though it may look like no change to
        // the bar.
        bar.Progress = 0f;
        Assert.Equal(0f, fill.FillAmount);
        // The bar has no label assigned, and SetText must put up with that.
        bar.SetText("no label, no harm");
        bar.Progress = 0.25f;
        Assert.Equal(0.25f, fill.FillAmount);

        // Only the component is destroyed, not its object, so the fill image is still there to be
        // inspected after the step.
        SceneObject.Destroy(bar);
        _host.Step();
        Assert.Null(fill.Sprite);
    }

    /// <summary>
    /// Builds a UINumber with its own child slots, added in order so that index 0 is the leftmost
    /// digit. It returns the slots as well, letting tests look at what is drawn.
    /// </summary>
    private (UINumber Number, List<UIImage> Slots) MakeNumber(UINumber.AlignType align, int count, bool showZero)
    {
        var number = new SceneObject("Num").AddComponent<UINumber>();
        number.font = _font;
        number.align = align;
        number.showZreo = showZero;
        var slots = new List<UIImage>();
        for (var i = 0; i < count; i++)
        {
            var slot = new SceneObject("Slot" + i);
            slot.Transform.SetParent(number.Transform, false);
            slot.AddComponent<UIRect>();
            slots.Add(slot.AddComponent<UIImage>());
        }
        number.numbers = slots.Cast<UIImage?>().ToList();
        return (number, slots);
    }

    /// <summary>The digit a slot shows, or -1 when it is hidden.</summary>
    private int Shown(UIImage slot) => slot.Owner.ActiveSelf ? Array.IndexOf(_digits, slot.Sprite) : -1;
}
