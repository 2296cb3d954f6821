using System.Numerics;
using Engine.Cameras;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Recording;

/// <summary>
/// One camera's view as drawn: how it cleared, its matrices (raylib's convention), the lit shader's light
/// uniforms, then its mesh draw calls, line ribbons and particle quads in the order they were sent.
/// </summary>
public sealed class RecordedView
{
    internal RecordedView(CameraClear clear, RColor clearColor, RColor skyTop, RColor skyHorizon, bool hasCamera, Matrix4x4 projection, Matrix4x4 modelView)
    {
        Clear = clear;
        ClearColor = clearColor;
        SkyTop = skyTop;
        SkyHorizon = skyHorizon;
        HasCamera = hasCamera;
        Projection = projection;
        ModelView = modelView;
    }

    public CameraClear Clear { get; }

    /// <summary>The colour of a solid clear.</summary>
    public RColor ClearColor { get; }

    /// <summary>The sky gradient of a sky clear, top and horizon.</summary>
    public RColor SkyTop { get; }

    public RColor SkyHorizon { get; }

    /// <summary>False for the sky shown when no camera is enabled (nothing else is drawn then).</summary>
    public bool HasCamera { get; }

    public Matrix4x4 Projection { get; }

    public Matrix4x4 ModelView { get; }

    /// <summary>Light directions and colours as set on the lit shader (padded to its light slots).</summary>
    public Vector3[] LightDirections { get; internal set; } = [];

    public Vector3[] LightColors { get; internal set; } = [];

    public int LightCount { get; internal set; }

    public Vector3 Ambient { get; internal set; }

    public List<RecordedMesh> Meshes { get; } = new();

    public List<QuadRun> Lines { get; } = new();

    public List<QuadRun> Particles { get; } = new();
}
