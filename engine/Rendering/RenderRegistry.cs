using Engine.Cameras;

namespace Engine.Rendering;

/// <summary>
/// Everything the running host's backend draws, kept up to date by the components themselves: each joins its
/// list when it becomes active and enabled and leaves it when it stops being so. The backend walks these lists
/// every frame instead of searching the scene.
/// </summary>
public static class RenderRegistry
{
    public static RenderList<MeshRenderer> Meshes => EngineState.Of.Render.Meshes;

    public static RenderList<LineRenderer> Lines => EngineState.Of.Render.Lines;

    public static RenderList<ParticleSystem> ParticleSystems => EngineState.Of.Render.ParticleSystems;

    public static RenderList<DirectionalLight> Lights => EngineState.Of.Render.Lights;

    /// <summary>Enabled cameras in the order they were enabled; the backend draws them by <see cref="Camera.Depth"/>.</summary>
    public static RenderList<Camera> Cameras => EngineState.Of.Render.Cameras;
}
