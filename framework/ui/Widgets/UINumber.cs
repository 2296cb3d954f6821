using Engine;
using Engine.UI;

namespace OxBasic.UI;

/// <summary>
/// A number in a fixed row of digit slots, aligned right or left. Negative values show 0; a value with more
/// digits than slots shows its most significant digits.
/// </summary>
public sealed class UINumber : UINumBase
{
    /// <summary>Which end of the row the digits keep to.</summary>
    public enum AlignType
    {
        rihgt = 0,
        left = 1,
    }

    public AlignType align;

    /// <summary>The digit pictures.</summary>
    public NumFont? font;

    /// <summary>The digit slots, left to right.</summary>
    public List<UIImage?> numbers = new();

    /// <summary>With right alignment, leading slots without a digit show 0 instead of being hidden.</summary>
    public bool showZreo;

    private long _value = long.MinValue;

    public override long Value
    {
        get => _value;
        set
        {
            if (value == _value)
                return;
            _value = value;
            Draw();
        }
    }

    private void Draw()
    {
        Span<long> digits = stackalloc long[MaxDigits];
        var count = SplitDigits(Math.Max(0L, _value), digits);
        var slots = numbers.Count;
        var n = Math.Min(count, slots);
        if (align == AlignType.rihgt)
        {
            var lead = slots - n;
            for (var i = 0; i < lead; i++)
            {
                if (showZreo)
                    Show(numbers[i], 0);
                else
                    Hide(numbers[i]);
            }
            for (var k = 0; k < n; k++)
                Show(numbers[lead + k], digits[k]);
            return;
        }
        for (var k = 0; k < slots; k++)
        {
            if (k < n)
                Show(numbers[k], digits[k]);
            else
                Hide(numbers[k]);
        }
    }

    private void Show(UIImage? slot, long digit)
    {
        if (!slot.IsLive())
            return;
        slot.Owner.SetActive(true);
        slot.Sprite = font.IsLive() ? font.NumSprite(digit) : null;
    }

    private static void Hide(UIImage? slot)
    {
        if (slot.IsLive())
            slot.Owner.SetActive(false);
    }
}
