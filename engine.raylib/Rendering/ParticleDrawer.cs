/*
 * Draws particles as textured quads spanned by the camera's right and up axes, so they all lie
 * parallel to the image plane. The constructor generates one white disc texture, which every
 * system shares and each particle's colour tints, and Dispose unloads it. DrawAll sends one batch
 * of quads per visible system and, when recording, stores a matching run in the current view.
 * Particles are drawn in stored order, without sorting by depth.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Raylib.Recording;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>Draws live particles as soft round billboards facing the camera, unlit, without writing depth.</summary>
internal sealed class ParticleDrawer : IDisposable
{
    private const int DiscSize = 32;
    private readonly Texture2D _disc;

    public ParticleDrawer()
    {
        _disc = MakeDisc();
    }

    /// <summary>Draws the particles of every enabled system <paramref name="camera"/> sees, also into <paramref name="recording"/> when given; returns how many.</summary>
    public int DrawAll(Camera camera, DrawRecording? recording = null)
    {
        var systems = RenderRegistry.ParticleSystems;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var drawn = 0;
        // Flushes what is already queued, so that earlier geometry is still drawn with culling and
        // depth writes on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (!camera.Sees(system.Owner.Layer))
                continue;
            var particles = system.Particles;
            if (particles.Length == 0)
                continue;
            // Reserves for the full particle count, an upper limit because those without a
            // positive size are skipped below.
            Rlgl.CheckRenderBatchLimit(particles.Length * 4);
            Rlgl.SetTexture(_disc.Id);
            Rlgl.Begin(DrawMode.Quads);
            recording?.BeginQuads(_disc.Id, false);
            foreach (ref readonly var p in particles)
            {
                var half = p.Size * 0.5f;
                if (!(half > 0f))
                    continue;
                var r = right * half;
                var u = up * half;
                var c = RaylibColors.ToRaylib(p.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                recording?.Color(c);
                // Corners run bottom left, bottom right, top right, top left; v is 1 at the
                // bottom, which puts the texture's first row on top.
                Corner(p.Position - r - u, 0f, 1f, recording);
                Corner(p.Position + r - u, 1f, 1f, recording);
                Corner(p.Position + r + u, 1f, 0f, recording);
                Corner(p.Position - r + u, 0f, 0f, recording);
                drawn++;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            if (recording is not null)
                recording.CurrentView.Particles.Add(recording.EndQuads());
        }
        // The quads must be flushed while depth writes are still off, or overlapping particles
        // would hide one another's soft edges.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return drawn;
    }

    public void Dispose() => RL.UnloadTexture(_disc);

    private static void Corner(Vector3 v, float u, float t, DrawRecording? recording)
    {
        // rlgl attaches the current texture coordinate to the next vertex, so it has to be set
        // first.
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
        if (recording is not null)
        {
            recording.TexCoord(u, t);
            recording.Vertex(v);
        }
    }

    private static unsafe Texture2D MakeDisc()
    {
        var pixels = new byte[DiscSize * DiscSize * 4];
        for (var y = 0; y < DiscSize; y++)
        {
            for (var x = 0; x < DiscSize; x++)
            {
                // Maps pixel centres to -1..1: x = 0 gives -0.96875 and x = 31 gives 0.96875,
                // keeping the disc symmetric.
                var dx = (x + 0.5f) / DiscSize * 2f - 1f;
                var dy = (y + 0.5f) / DiscSize * 2f - 1f;
                // Distance from the centre, 1 at the rim. At 0.75 alpha is 0.75, stored as 191;
                // beyond 1, in the corners, it clamps to zero.
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Solid in the middle, fading over the outer third.
                var alpha = Math.Clamp((1f - d) * 3f, 0f, 1f);
                var i = (y * DiscSize + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(alpha * 255f);
            }
        }
        // Pins the managed array while raylib reads it for the upload. The image borrows this
        // memory, so it must not be passed to raylib's UnloadImage.
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = DiscSize, Height = DiscSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }
}
