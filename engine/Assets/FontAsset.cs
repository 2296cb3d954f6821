namespace Engine.Assets;

/// <summary>A TrueType font file; the backend loads the file itself at the sizes it needs.</summary>
public sealed class FontAsset : Asset
{
    public FontAsset(string filePath) => FilePath = filePath;

    /// <summary>Full path of the font file.</summary>
    public string FilePath { get; }
}
