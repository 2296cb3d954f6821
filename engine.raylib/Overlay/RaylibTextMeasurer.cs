using Engine.Assets;
using Engine.Raylib.Text;
using Engine.UI;

namespace Engine.Raylib.Overlay;

/// <summary>Measures UI text with the same fonts the <see cref="UIDrawer"/> draws with.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly FontLibrary _fonts;

    public RaylibTextMeasurer(FontLibrary fonts) => _fonts = fonts;

    public float MeasureWidth(ReadOnlySpan<char> text, FontAsset? font, float fontSize) =>
        text.IsEmpty ? 0f : UIDrawer.FontFor(font, _fonts).Measure(text.ToString(), fontSize).X;
}
