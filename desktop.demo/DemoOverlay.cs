/*
 * Draws the demo's title, a ring at the pressed pointer and the bounce count anew on each
 * DrawOverlay call, with sizes scaled to the window height. The title needs no running engine; the
 * ring and the count do, so DrawOverlay returns between them when no host runs. The count comes
 * from the scene's SpringBounce, which is looked up once and then kept.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Raylib.Overlay;
using Engine.Raylib;
using Color = Engine.Color;
using RL = Raylib_cs.Raylib;

namespace Desktop.Demo;

/// <summary>The demo's title and bounce count, drawn over the 3D view with the game's font, and a ring where the pointer presses.</summary>
public sealed class DemoOverlay : IOverlayDrawer
{
    private static readonly Color s_text = new(0.98f, 0.98f, 1f);
    private static readonly Color s_shadow = new(0.12f, 0.18f, 0.35f, 0.55f);
    private static readonly Color s_touch = new(1f, 0.55f, 0.2f, 0.8f);
    private SpringBounce? _spring;
    /// <summary>
    /// Starts at -1, which no landing count matches, so even a count of zero builds its text on the
    /// first draw.
    /// </summary>
    private int _shownLandings = -1;
    private string _landingsText = "";

    public void DrawOverlay(OverlayContext context)
    {
        var font = context.Fonts.Default;
        // Sizes follow the window height: 48 px title at 960 high.
        var scale = context.Height / 960f;
        DrawCentred(context, "Spring Dash", 40f * scale, 48f * scale);
        DrawCentred(context, "demo scene - F11 for full screen", 100f * scale, 22f * scale);

        if (!EngineHost.IsRunning)
            return;
        var pointer = EngineHost.Current.Loop.Pointer;
        if (pointer.IsDown)
        {
            // The engine's pointer has its origin at the bottom-left; overlays draw from the top-left.
            var at = new Vector2(pointer.Position.X, context.Height - pointer.Position.Y);
            RL.DrawRing(at, 14f * scale, 20f * scale, 0f, 360f, 32, RaylibColors.ToRaylib(s_touch));
        }

        // The search repeats on each draw until a SpringBounce turns up; one that is no longer
        // live is not replaced, and the count stays hidden.
        _spring ??= EngineHost.Current.Scenes.FindFirst<SpringBounce>();
        if (_spring is null || !_spring.IsLive())
            return;
        // The string is rebuilt only when the count changes, not on every frame.
        if (_spring.Landings != _shownLandings)
        {
            _shownLandings = _spring.Landings;
            _landingsText = "Bounces: " + _shownLandings.ToString(CultureInfo.InvariantCulture);
        }
        var size = 30f * scale;
        // Top-left of the text, 24 units in from the left and bottom edges: at a height of 960 it
        // is (24, 906).
        var corner = new Vector2(24f * scale, context.Height - 24f * scale - size);
        font.Draw(_landingsText, corner + new Vector2(2f, 2f) * scale, size, s_shadow);
        font.Draw(_landingsText, corner, size, s_text);
    }

    private static void DrawCentred(OverlayContext context, string text, float top, float size)
    {
        var font = context.Fonts.Default;
        var width = font.Measure(text, size).X;
        var at = new Vector2((context.Width - width) / 2f, top);
        // The shadow offset follows the text size but stays at least one pixel: size 48 gives 2,
        // size 22 gives 1.
        var shadow = MathF.Max(1f, size / 24f);
        font.Draw(text, at + new Vector2(shadow, shadow), size, s_shadow);
        font.Draw(text, at, size, s_text);
    }
}
