using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A picture (or a plain colour without a sprite) over its rectangle: simple, sliced into nine patches by the
/// sprite's border (one texture pixel per canvas unit, borders shrunk to fit a small rectangle), or filled
/// horizontally, vertically or radially up to <see cref="FillAmount"/>.
/// </summary>
public sealed class UIImage : UIGraphic
{
    private float _fillAmount = 1f;

    public UISprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Fraction shown by a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Edge the fill starts from (see <see cref="UI.FillMethod"/>); out-of-range values count as 0.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise (otherwise counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Sliced images draw their centre patch.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Simple and filled images keep the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixel size (through the size delta, anchors kept).</summary>
    public void SetNativeSize()
    {
        var rect = GetComponent<UIRect>();
        if (rect is null || Sprite is null || Sprite.Width == 0)
            return;
        rect.SetSize(new Vector2(Sprite.Width, Sprite.Height));
    }

    protected internal override void Populate(UIDrawList list, in UIDrawContext context)
    {
        var rect = context.LocalRect;
        if (rect.IsEmpty)
            return;
        var sprite = Sprite;
        var texture = sprite?.texture;
        switch (Type)
        {
            case ImageType.Sliced when sprite is not null && texture.IsLive() && sprite.border != Vector4.Zero:
                ImageGeometry.AddSliced(list, context, rect, sprite, texture, FillCenter, Color);
                break;
            case ImageType.Filled:
                ImageGeometry.AddFilled(list, context, Fit(rect), texture, FillMethod, FillOrigin, _fillAmount, FillClockwise, Color);
                break;
            default:
                list.AddQuad(context, Fit(rect), ImageGeometry.FullUv, texture, Color);
                break;
        }
    }

    private Rect Fit(Rect rect)
    {
        if (!PreserveAspect || Sprite is null || Sprite.Width == 0 || Sprite.Height == 0)
            return rect;
        var aspect = Sprite.Width / (float)Sprite.Height;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }
}
