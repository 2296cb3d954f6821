using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Recording;

/// <summary>
/// Everything one frame sent to raylib, as the backend's drawers sent it: the views with their mesh draw
/// calls, line and particle quads, then the overlay's quads, texts and scissor areas. Made by
/// <see cref="RaylibBackend.DrawRecorded"/>; the GPU handles in it belong to the backend and stay valid while
/// the backend and the scene's textures live.
/// </summary>
public sealed class DrawRecording
{
    private readonly List<RecordedVertex> _vertices = new();
    private int _runStart;
    private uint _runTexture;
    private bool _runFlat;
    private RColor _color = RColor.White;
    private Vector2 _uv;

    internal DrawRecording(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>Size of the drawing area the frame was drawn for, in pixels.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>The views in the order they were drawn.</summary>
    public List<RecordedView> Views { get; } = new();

    /// <summary>The overlay (UI) commands in drawing order.</summary>
    public List<OverlayCommand> Overlay { get; } = new();

    /// <summary>The vertices of every <see cref="QuadRun"/> of the frame.</summary>
    public ReadOnlySpan<RecordedVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);

    /// <summary>Mesh draw calls over all views.</summary>
    public int MeshDrawCalls => Views.Sum(v => v.Meshes.Count);

    /// <summary>Meshes drawn over all views (instances counted one by one).</summary>
    public int MeshInstances => Views.Sum(v => v.Meshes.Sum(m => m.Transforms.Length));

    public int LineRibbons => Views.Sum(v => v.Lines.Count);

    public int ParticleQuads => Views.Sum(v => v.Particles.Sum(p => p.Count / 4));

    public int OverlayQuads => Overlay.Count(c => c.Kind == OverlayCommandKind.Quad);

    public int Texts => Overlay.Count(c => c.Kind == OverlayCommandKind.Text);

    /// <summary>Characters of all texts (about one glyph quad each).</summary>
    public int TextCharacters => Overlay.Sum(c => c.Text?.Text.Length ?? 0);

    public int Scissors => Overlay.Count(c => c.Kind == OverlayCommandKind.ScissorBegin);

    internal RecordedView CurrentView => Views[^1];

    internal void SetLights(ReadOnlySpan<Vector3> directions, ReadOnlySpan<Vector3> colors, int count, Vector3 ambient)
    {
        var view = CurrentView;
        view.LightDirections = directions.ToArray();
        view.LightColors = colors.ToArray();
        view.LightCount = count;
        view.Ambient = ambient;
    }

    internal void AddMesh(Mesh mesh, Texture2D texture, RColor color, Vector3 emission, bool instanced, ReadOnlySpan<Matrix4x4> transforms) =>
        CurrentView.Meshes.Add(new RecordedMesh(mesh, texture, color, emission, instanced, transforms.ToArray()));

    /// <summary>Starts a run of quads drawn with <paramref name="textureId"/>.</summary>
    internal void BeginQuads(uint textureId, bool flat)
    {
        _runStart = _vertices.Count;
        _runTexture = textureId;
        _runFlat = flat;
        _uv = default;
    }

    internal void Color(RColor color) => _color = color;

    internal void TexCoord(float u, float v) => _uv = new Vector2(u, v);

    internal void Vertex(Vector3 position) => _vertices.Add(new RecordedVertex(position, _uv, _color));

    /// <summary>Ends the run begun by <see cref="BeginQuads"/>.</summary>
    internal QuadRun EndQuads() => new(_runTexture, _runStart, _vertices.Count - _runStart, _runFlat);

    internal void AddOverlayQuad(QuadRun run) => Overlay.Add(new OverlayCommand(OverlayCommandKind.Quad, run, null, default));

    internal void AddText(RecordedText text) => Overlay.Add(new OverlayCommand(OverlayCommandKind.Text, default, text, default));

    internal void BeginScissor(Rectangle area) => Overlay.Add(new OverlayCommand(OverlayCommandKind.ScissorBegin, default, null, area));

    internal void EndScissor() => Overlay.Add(new OverlayCommand(OverlayCommandKind.ScissorEnd, default, null, default));
}
