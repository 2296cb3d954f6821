using Engine.Cameras;

namespace Engine.Rendering;

/// <summary>
/// Everything the backend draws, kept up to date by the components themselves: each joins its list when it
/// becomes active and enabled and leaves it when it stops being so. The backend walks these lists every
/// frame instead of searching the scene.
/// </summary>
public static class RenderRegistry
{
    public static RenderList<MeshRenderer> Meshes { get; } = new();

    public static RenderList<LineRenderer> Lines { get; } = new();

    public static RenderList<ParticleSystem> ParticleSystems { get; } = new();

    public static RenderList<DirectionalLight> Lights { get; } = new();

    /// <summary>Enabled cameras in the order they were enabled; the backend draws them by <see cref="Camera.Depth"/>.</summary>
    public static RenderList<Camera> Cameras { get; } = new();
}
