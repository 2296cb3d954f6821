using Engine.Cameras;

namespace Engine.Rendering;

/// <summary>Everything one host's backend draws; see <see cref="RenderRegistry"/>.</summary>
public sealed class RenderSet
{
    public RenderList<MeshRenderer> Meshes { get; } = new();

    public RenderList<LineRenderer> Lines { get; } = new();

    public RenderList<ParticleSystem> ParticleSystems { get; } = new();

    public RenderList<DirectionalLight> Lights { get; } = new();

    /// <summary>Enabled cameras in the order they were enabled; the backend draws them by <see cref="Camera.Depth"/>.</summary>
    public RenderList<Camera> Cameras { get; } = new();
}
