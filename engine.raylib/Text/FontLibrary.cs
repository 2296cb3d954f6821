using Engine.Assets;

namespace Engine.Raylib.Text;

/// <summary>Fonts loaded from the game's assets, each once; the first asked for is the default.</summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>The game's font, relative to the asset root.</summary>
    public const string DefaultFontPath = "Fonts/DejaVuSans.ttf";

    private readonly string _assetRoot;
    private readonly Dictionary<string, GameFont> _fonts = new(StringComparer.Ordinal);

    // The same fonts by asset path, so that text drawn every frame finds its font without building the full path.
    private readonly Dictionary<string, GameFont> _byAssetPath = new(StringComparer.Ordinal);
    // Fonts being rasterised on a worker, by full path, until first asked for.
    private readonly Dictionary<string, Task<FontPixels?>> _rasterising = new(StringComparer.Ordinal);
    private GameFont? _default;

    /// <param name="rasteriseDefault">
    /// Start rasterising the default font on a worker now (no window needed), so that the first text drawn only
    /// uploads it.
    /// </param>
    public FontLibrary(string assetRoot, bool rasteriseDefault = false)
    {
        _assetRoot = assetRoot;
        if (rasteriseDefault)
        {
            var path = Path.Combine(assetRoot, DefaultFontPath);
            _rasterising[path] = Task.Run(() => GameFont.Rasterise(path));
        }
    }

    /// <summary>The game's font (DejaVu Sans), loaded on first use.</summary>
    public GameFont Default => _default ??= Get(DefaultFontPath);

    /// <summary>The font at <paramref name="assetPath"/> under the asset root, loaded on first use.</summary>
    public GameFont Get(string assetPath)
    {
        if (_byAssetPath.TryGetValue(assetPath, out var font))
            return font;
        font = GetFile(Path.Combine(_assetRoot, assetPath));
        _byAssetPath[assetPath] = font;
        return font;
    }

    /// <summary>The font of a loaded font asset.</summary>
    public GameFont Get(FontAsset asset) => GetFile(asset.FilePath);

    /// <summary>The font in the file at <paramref name="fullPath"/>, loaded on first use.</summary>
    public GameFont GetFile(string fullPath)
    {
        if (_fonts.TryGetValue(fullPath, out var font))
            return font;
        if (_rasterising.Remove(fullPath, out var rasterising))
            font = GameFont.FromPixels(rasterising.GetAwaiter().GetResult(), fullPath);
        else
            font = GameFont.Load(fullPath);
        _fonts[fullPath] = font;
        return font;
    }

    public void Dispose()
    {
        foreach (var rasterising in _rasterising.Values)
            rasterising.GetAwaiter().GetResult()?.Dispose();
        _rasterising.Clear();
        foreach (var font in _fonts.Values)
            font.Dispose();
        _fonts.Clear();
        _byAssetPath.Clear();
        _default = null;
    }
}
