using System.Numerics;
using Engine.Assets;
using Engine.Raylib.Recording;
using Engine.Raylib.Rendering;
using Engine.Raylib.Text;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Overlay;

/// <summary>
/// Draws the UI toolkit's draw list over the 3D views: quads through rlgl (textured or plain, any shape),
/// text with the game's fonts, clip rectangles as scissor areas. Install it once with <see cref="Install"/>.
/// </summary>
public sealed class UIDrawer : IOverlayDrawer, IDisposable
{
    private readonly RaylibBackend _backend;
    private readonly EngineHost _host;
    private readonly TextureCache _textures = new();
    private readonly RaylibTextMeasurer _measurer;

    private UIDrawer(RaylibBackend backend, EngineHost host)
    {
        _backend = backend;
        _host = host;
        _measurer = new RaylibTextMeasurer(backend.Fonts);
    }

    /// <summary>Adds a UI drawer to <paramref name="backend"/>'s overlays and lets the UI measure text with its fonts.</summary>
    public static UIDrawer Install(RaylibBackend backend, EngineHost host, int order = 0)
    {
        var drawer = new UIDrawer(backend, host);
        backend.Overlays.Add(drawer, order);
        UISystem.TextMeasurer = drawer._measurer;
        return drawer;
    }

    public void DrawOverlay(OverlayContext context)
    {
        var ui = _host.Loop.GetSystem<UISystem>();
        if (ui is null)
            return;
        _textures.DropFreed();
        var items = ui.BuildDrawList().Items;
        var height = context.Height;
        var recording = context.Recording;
        var scissor = false;
        var current = default(Engine.UI.Rect);
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Clipped != scissor || (item.Clipped && item.Clip != current))
            {
                if (scissor)
                    EndScissor(recording);
                scissor = item.Clipped;
                current = item.Clip;
                if (scissor)
                    BeginScissor(current, height, recording);
            }
            if (item.Kind == UIDrawKind.Text)
                DrawText(item, context.Fonts, height, recording);
            else
                DrawQuad(item, height, recording);
        }
        if (scissor)
            EndScissor(recording);
    }

    /// <summary>Takes the drawer out of the overlays, frees its textures and, if the UI still measures text with this
    /// drawer's fonts, goes back to measuring without them (the fonts go with the window).</summary>
    public void Dispose()
    {
        _backend.Overlays.Remove(this);
        _textures.Dispose();
        if (ReferenceEquals(UISystem.TextMeasurer, _measurer))
            UISystem.TextMeasurer = SimpleTextMeasurer.Instance;
    }

    private static void BeginScissor(Engine.UI.Rect clip, int height, DrawRecording? recording)
    {
        var x = (int)MathF.Floor(clip.XMin);
        var y = (int)MathF.Floor(height - clip.YMax);
        var w = Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(height - clip.YMin) - y);
        RL.BeginScissorMode(x, y, w, h);
        recording?.BeginScissor(new Rectangle(x, y, w, h));
    }

    private static void EndScissor(DrawRecording? recording)
    {
        RL.EndScissorMode();
        recording?.EndScissor();
    }

    private void DrawQuad(in UIDrawItem item, int height, DrawRecording? recording)
    {
        var texture = item.Texture is { } t ? _textures.Get(t) : default;
        var id = texture.Id != 0 ? texture.Id : Rlgl.GetTextureIdDefault();
        var colour = RaylibColors.ToRaylib(item.Color);
        Span<Vector2> p = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        p[0] = Flip(item.P0, height);
        p[1] = Flip(item.P1, height);
        p[2] = Flip(item.P2, height);
        p[3] = Flip(item.P3, height);
        uv[0] = item.Uv0;
        uv[1] = item.Uv1;
        uv[2] = item.Uv2;
        uv[3] = item.Uv3;
        // rlgl culls clockwise quads; items may come in either winding (mirrored scales, radial fans).
        var reverse = SignedArea(p) > 0f;
        Rlgl.SetTexture(id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        recording?.BeginQuads(id, true);
        recording?.Color(colour);
        for (var k = 0; k < 4; k++)
        {
            var v = reverse ? 3 - k : k;
            Rlgl.TexCoord2f(uv[v].X, uv[v].Y);
            Rlgl.Vertex2f(p[v].X, p[v].Y);
            if (recording is not null)
            {
                recording.TexCoord(uv[v].X, uv[v].Y);
                recording.Vertex(new Vector3(p[v], 0f));
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (recording is not null)
            recording.AddOverlayQuad(recording.EndQuads());
    }

    private static void DrawText(in UIDrawItem item, FontLibrary fonts, int height, DrawRecording? recording)
    {
        if (item.Text is null || item.FontSize <= 0f)
            return;
        var font = FontFor(item.Font, fonts);
        var spacing = font.IsFallback ? item.FontSize / 10f : 0f;
        var at = Flip(item.P1, height);
        var rotation = -item.RotationDegrees;
        var colour = RaylibColors.ToRaylib(item.Color);
        RL.DrawTextPro(font.Font, item.Text, at, Vector2.Zero, rotation, item.FontSize, spacing, colour);
        recording?.AddText(new RecordedText(font.Font, item.Text, at, rotation, item.FontSize, spacing, colour));
    }

    internal static GameFont FontFor(FontAsset? font, FontLibrary fonts) =>
        font is null || font.AssetPath.Length == 0 ? fonts.Default : fonts.Get(font.AssetPath);

    private static Vector2 Flip(Vector2 p, int height) => new(p.X, height - p.Y);

    /// <summary>Shoelace sum in window pixels (y down): negative for the winding raylib draws.</summary>
    private static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        var sum = 0f;
        for (var i = 0; i < 4; i++)
        {
            var a = p[i];
            var b = p[(i + 1) & 3];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum;
    }
}
