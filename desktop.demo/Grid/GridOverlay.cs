using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Raylib.Overlay;
using OxBasic.Common;
using Color = Engine.Color;

namespace Desktop.Demo.Grid;

/// <summary>The grid demo's title, what the last drag did, and each named spot's label where the spot appears.</summary>
public sealed class GridOverlay : IOverlayDrawer
{
    // Dark ink on a light halo reads on the pale floor, the mint cells and the sky alike.
    private static readonly Color s_text = new(0.12f, 0.15f, 0.30f);
    private static readonly Color s_shadow = new(1f, 1f, 1f, 0.7f);

    public void DrawOverlay(OverlayContext context)
    {
        var scale = context.Height / 960f;
        Centred(context, "Drag grid", 40f * scale, 48f * scale);
        Centred(context, "drag a toy into another cell", 100f * scale, 24f * scale);
        if (GridItem.LastMove.Length > 0)
            Centred(context, GridItem.LastMove, context.Height - 80f * scale, 28f * scale);
        if (!EngineHost.IsRunning || Camera.Main is not { } camera)
            return;
        foreach (var name in GridDemoScene.Spots)
        {
            if (PosRecord.Pos(name) is not { } spot)
                continue;
            // Labels sit just in front of the spot's row, below it on the screen.
            var screen = camera.WorldToScreenPoint(spot + new Vector3(name == "Bag" ? GridDemoScene.Pitch : 0f, 0f, -0.8f));
            if (screen.Z <= 0f)
                continue;
            var size = 30f * scale;
            var width = context.Fonts.Default.Measure(name, size).X;
            Text(context, name, new Vector2(screen.X - width / 2f, context.Height - screen.Y), size);
        }
    }

    private static void Centred(OverlayContext context, string text, float top, float size)
    {
        var width = context.Fonts.Default.Measure(text, size).X;
        Text(context, text, new Vector2((context.Width - width) / 2f, top), size);
    }

    private static void Text(OverlayContext context, string text, Vector2 at, float size)
    {
        var font = context.Fonts.Default;
        var shadow = MathF.Max(1f, size / 24f);
        font.Draw(text, at + new Vector2(shadow, shadow), size, s_shadow);
        font.Draw(text, at, size, s_text);
    }
}
