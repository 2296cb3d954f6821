using System.Numerics;
using Engine.Assets;

namespace Engine.UI;

/// <summary>
/// A picture for images: a texture and, for sliced drawing, the widths of its fixed borders in texture pixels
/// (left, bottom, right, top). A data asset, so a template can name a ".asset" file holding one.
/// </summary>
public sealed class UISprite : DataAsset
{
    public Texture? texture;

    /// <summary>Border widths in texture pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 border;

    /// <summary>A sprite over the whole of <paramref name="texture"/>, with the given border.</summary>
    public static UISprite From(Texture texture, Vector4 border = default) => new() { texture = texture, border = border };

    /// <summary>Width of the texture in pixels, 0 without one.</summary>
    public int Width => texture.IsLive() ? texture.Width : 0;

    /// <summary>Height of the texture in pixels, 0 without one.</summary>
    public int Height => texture.IsLive() ? texture.Height : 0;
}
