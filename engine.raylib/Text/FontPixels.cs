using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Text;

/// <summary>
/// A font rasterised into its glyph atlas with every mipmap level, in memory: all the work of loading a font
/// that needs no window, so it can run on any thread (raylib's font and image functions keep no shared state).
/// Turned into a drawable font on the window's thread by <see cref="GameFont.FromPixels"/>, or freed.
/// </summary>
internal sealed unsafe class FontPixels : IDisposable
{
    // raylib's own padding around each glyph in the atlas, as its font loader uses.
    public const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontPixels(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        _glyphs = glyphs;
        _recs = recs;
        GlyphCount = count;
        _atlas = atlas;
    }

    public int GlyphCount { get; }

    /// <summary>Rasterises the TrueType file at <paramref name="path"/> at <paramref name="size"/> pixels for <paramref name="codepoints"/>; null when it cannot be read.</summary>
    public static FontPixels? Rasterise(string path, int size, int[] codepoints)
    {
        if (!File.Exists(path))
            return null;
        var length = 0;
        var data = RL.LoadFileData(path, ref length);
        if (data is null)
            return null;
        GlyphInfo* glyphs;
        fixed (int* points = codepoints)
            glyphs = RL.LoadFontData(data, length, size, points, codepoints.Length, FontType.Default);
        RL.UnloadFileData(data);
        if (glyphs is null)
            return null;
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // As raylib's loader does: each glyph's picture becomes its part of the atlas.
        for (var i = 0; i < codepoints.Length; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
        }
        // Built here, not by the graphics driver after upload: in software rendering that takes the window's
        // thread longer than the rasterising.
        RL.ImageMipmaps(&atlas);
        return new FontPixels(glyphs, recs, codepoints.Length, atlas);
    }

    /// <summary>Uploads the atlas and hands the glyphs to a raylib font, which owns them from now on; call on the window's thread, once.</summary>
    public Font TakeFont(int baseSize)
    {
        var font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = RL.LoadTextureFromImage(_atlas),
        };
        RL.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs is null)
            return;
        RL.UnloadFontData(_glyphs, GlyphCount);
        RL.MemFree(_recs);
        RL.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
    }
}
