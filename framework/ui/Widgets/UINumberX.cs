using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace OxBasic.UI;

/// <summary>
/// A number drawn with as many digit images as it needs, made on demand as children, spaced
/// <see cref="space"/> apart and aligned right, centred or left on the widget. Negative values show 0.
/// </summary>
public sealed class UINumberX : UINumBase
{
    /// <summary>Where the digits sit relative to the widget's origin.</summary>
    public enum AlignType
    {
        rihgt = 0,
        center = 1,
        left = 2,
    }

    public AlignType align;

    /// <summary>The digit pictures.</summary>
    public NumFont? font;

    /// <summary>Horizontal distance between digit centres, in local units.</summary>
    public float space;

    private readonly List<UIImage?> numbers = new();
    private bool inited;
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

    /// <summary>The digit images in use and spare, in order (spares have their image disabled).</summary>
    public IReadOnlyList<UIImage?> Digits => numbers;

    private void Draw()
    {
        if (!inited)
        {
            inited = true;
            for (var i = 0; i < Transform.ChildCount; i++)
                numbers.Add(Transform.GetChild(i).Owner.GetComponent<UIImage>());
        }
        Span<long> digits = stackalloc long[MaxDigits];
        var n = SplitDigits(Math.Max(0L, _value), digits);
        for (var k = 0; k < n; k++)
        {
            if (k >= numbers.Count)
                numbers.Add(NewDigit(k));
            else if (!numbers[k].IsLive())
                numbers[k] = NewDigit(k);
            var image = numbers[k]!;
            image.Transform.LocalPosition = new Vector3(X(k, n), 1f, 1f);
            image.Enabled = true;
            image.Sprite = font.IsLive() ? font.NumSprite(digits[k]) : null;
            image.SetNativeSize();
        }
        for (var k = n; k < numbers.Count; k++)
            if (numbers[k].IsLive())
                numbers[k]!.Enabled = false;
    }

    private float X(int k, int n) => align switch
    {
        AlignType.rihgt => space * (k + 1 - n),
        AlignType.center => space * (k - (n * 0.5f - 0.5f)),
        AlignType.left => space * k,
        _ => 1f,
    };

    private UIImage NewDigit(int k)
    {
        var obj = new SceneObject(k.ToString(CultureInfo.InvariantCulture)) { Layer = Owner.Layer };
        obj.Transform.SetParent(Transform, true);
        obj.Transform.LocalScale = Vector3.One;
        obj.AddComponent<UIRect>();
        var image = obj.AddComponent<UIImage>();
        image.RaycastTarget = false;
        return image;
    }
}
