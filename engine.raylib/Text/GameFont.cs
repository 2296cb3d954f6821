using System.Numerics;
using Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Text;

/// <summary>
/// A TrueType font rasterised once at a large size for ASCII and Latin-1, drawn scaled to any size.
/// A font file that cannot be read falls back to raylib's built-in font with one warning.
/// </summary>
public sealed class GameFont : IDisposable
{
    /// <summary>Pixel size the glyph atlas is rasterised at; smaller text is filtered down from it.</summary>
    public const int BaseSize = 64;

    private static bool s_fallbackWarned;
    private readonly bool _owned;
    private bool _disposed;

    private GameFont(Font font, bool owned, string? path)
    {
        Font = font;
        _owned = owned;
        Path = path;
    }

    /// <summary>The raylib font, for drawers that call raylib's text functions themselves.</summary>
    public Font Font { get; }

    /// <summary>The file it came from; null for the built-in fallback.</summary>
    public string? Path { get; }

    public bool IsFallback => Path is null;

    /// <summary>Loads <paramref name="path"/>; needs an open window.</summary>
    public static GameFont Load(string path) => FromPixels(Rasterise(path), path);

    /// <summary>The window-free part of <see cref="Load"/>, for any thread: the glyph atlas of <paramref name="path"/>, or null when it cannot be read.</summary>
    internal static FontPixels? Rasterise(string path) => FontPixels.Rasterise(path, BaseSize, Codepoints());

    /// <summary>The font of <paramref name="pixels"/> rasterised from <paramref name="path"/> (the fallback when null); needs an open window.</summary>
    internal static GameFont FromPixels(FontPixels? pixels, string path)
    {
        if (pixels is not null)
        {
            var font = pixels.TakeFont(BaseSize);
            if (RL.IsFontValid(font) && font.Texture.Id != 0)
            {
                RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new GameFont(font, true, path);
            }
            RL.UnloadFont(font);
        }

        if (!s_fallbackWarned)
        {
            s_fallbackWarned = true;
            EngineLog.Warning($"Font: cannot load '{path}'; using the built-in font");
        }
        return new GameFont(RL.GetFontDefault(), false, null);
    }

    /// <summary>ASCII from space to '~' and Latin-1 from no-break space to 'ÿ'.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(191);
        for (var c = 0x20; c <= 0x7E; c++)
            list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++)
            list.Add(c);
        return list.ToArray();
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public void Draw(string text, Vector2 topLeft, float size, Color colour) =>
        RL.DrawTextEx(Font, text, topLeft, size, Spacing(size), RaylibColors.ToRaylib(colour));

    /// <summary>Width and height <paramref name="text"/> takes at <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size) => RL.MeasureTextEx(Font, text, size, Spacing(size));

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_owned)
            RL.UnloadFont(Font);
    }

    private float Spacing(float size) => IsFallback ? size / 10f : 0f;
}
