namespace Engine.Raylib.Rendering;

/// <summary>Counts of one drawn frame, for benchmarks and checks.</summary>
public sealed class DrawStats
{
    /// <summary>Camera views drawn.</summary>
    public int Views { get; internal set; }

    /// <summary>Mesh renderers drawn, over all views (those squeezed to a line or a point are not drawn).</summary>
    public int Meshes { get; internal set; }

    /// <summary>Mesh draw calls (one per instanced group or single mesh).</summary>
    public int MeshDrawCalls { get; internal set; }

    /// <summary>Line renderers drawn.</summary>
    public int Lines { get; internal set; }

    /// <summary>Particles drawn.</summary>
    public int Particles { get; internal set; }

    internal void Reset()
    {
        Views = 0;
        Meshes = 0;
        MeshDrawCalls = 0;
        Lines = 0;
        Particles = 0;
    }
}
