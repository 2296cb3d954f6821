using Engine.Assets;

namespace Engine.UI;

/// <summary>Measures text for layout; the backend supplies one that matches the font it draws with.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of <paramref name="text"/> on one line at <paramref name="fontSize"/> (null font: the default font).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, FontAsset? font, float fontSize);
}
