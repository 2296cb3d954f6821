using Engine.Assets;

namespace Engine.UI;

/// <summary>The headless measurer: every character is half the font size wide.</summary>
public sealed class SimpleTextMeasurer : ITextMeasurer
{
    public static readonly SimpleTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, FontAsset? font, float fontSize) => 0.5f * fontSize * text.Length;
}
