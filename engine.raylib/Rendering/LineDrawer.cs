/*
 * Turns each visible line into a strip of camera-facing quads and sends it to rlgl's immediate
 * mode. DrawAll picks the lines and sets the culling state. Draw then walks the points, asking
 * Side for a half-width offset at each and emitting four vertices per segment. When a recording is
 * given, each vertex goes to it as well, and each line becomes one run in its current view.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Raylib.Recording;
using Engine.Rendering;
using Raylib_cs;
using CameraProjection = Engine.Cameras.CameraProjection;

namespace Engine.Raylib.Rendering;

/// <summary>Draws line renderers as flat, unlit ribbons of their width that turn to face the camera.</summary>
internal static class LineDrawer
{
    /// <summary>Draws every enabled line <paramref name="camera"/> sees, also into <paramref name="recording"/> when given; returns how many.</summary>
    public static int DrawAll(Camera camera, DrawRecording? recording = null)
    {
        var lines = RenderRegistry.Lines;
        if (lines.Count == 0)
            return 0;
        var eye = camera.Transform.Position;
        var orthographic = camera.Projection == CameraProjection.Orthographic;
        var back = -camera.Transform.Forward;
        var drawn = 0;
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Side reads a second point, so lines with fewer than two are skipped here. The
            // negated test also rejects a NaN width.
            if (!camera.Sees(line.Owner.Layer) || line.PositionCount < 2 || !(line.Width > 0f))
                continue;
            Draw(line.Positions, line.Loop, line.Width * 0.5f, line.Color, eye, orthographic, back, recording);
            drawn++;
        }
        // rlgl only queues vertices until a flush, so the ribbons must be flushed before culling
        // is switched back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        return drawn;
    }

    private static void Draw(ReadOnlySpan<Vector3> points, bool loop, float half, Color colour, Vector3 eye, bool orthographic, Vector3 back, DrawRecording? recording)
    {
        var n = points.Length;
        var segments = loop ? n : n - 1;
        var c = RaylibColors.ToRaylib(colour);
        // Reserves room before Begin so the batch need not be flushed partway: four points take 12
        // vertices open, 16 as a loop.
        Rlgl.CheckRenderBatchLimit(segments * 4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        recording?.BeginQuads(Rlgl.GetTextureIdDefault(), false);
        recording?.Color(c);
        // Fallback offset in case the first point yields no direction of its own.
        var previousSide = Vector3.UnitX * half;
        var sideA = Side(points, 0, loop, half, eye, orthographic, back, ref previousSide);
        for (var s = 0; s < segments; s++)
        {
            var b = (s + 1) % n;
            var sideB = Side(points, b, loop, half, eye, orthographic, back, ref previousSide);
            var pa = points[s];
            var pb = points[b];
            Vertex(pa - sideA, recording);
            Vertex(pb - sideB, recording);
            Vertex(pb + sideB, recording);
            Vertex(pa + sideA, recording);
            // Neighbouring quads share the offset at their joint, so the ribbon bends without a
            // gap.
            sideA = sideB;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (recording is not null)
            recording.CurrentView.Lines.Add(recording.EndQuads());
    }

    /// <summary>Half-width offset at vertex <paramref name="i"/>: across the line's direction there and the view direction.</summary>
    private static Vector3 Side(ReadOnlySpan<Vector3> p, int i, bool loop, float half, Vector3 eye, bool orthographic, Vector3 back, ref Vector3 previous)
    {
        var n = p.Length;
        Vector3 tangent;
        if (loop)
            tangent = p[(i + 1) % n] - p[(i - 1 + n) % n];
        else if (i == 0)
            tangent = p[1] - p[0];
        else if (i == n - 1)
            tangent = p[n - 1] - p[n - 2];
        else
            tangent = p[i + 1] - p[i - 1];
        // Orthographic view rays are parallel, so one direction serves all points; in perspective
        // it differs per point.
        var toEye = orthographic ? back : eye - p[i];
        var across = Vector3.Cross(tangent, toEye);
        var length = across.Length();
        // Coinciding points, or a line seen end-on, give no usable cross product; reusing the last
        // offset avoids dividing by almost zero.
        if (length < 1e-6f)
            return previous;
        // Rescales to half the width: with half 0.1 and length 5, the factor is 0.02.
        previous = across * (half / length);
        return previous;
    }

    private static void Vertex(Vector3 v, DrawRecording? recording)
    {
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
        recording?.Vertex(v);
    }
}
