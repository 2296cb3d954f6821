using System.Numerics;

namespace Engine.Rendering;

/// <summary>A light from far away, shining along its object's forward (+z) axis.</summary>
public sealed class DirectionalLight : Component
{
    /// <summary>Warm white by default.</summary>
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    /// <summary>World direction the light travels in (unit length).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => RenderRegistry.Lights.Add(this);

    protected internal override void OnDisabled() => RenderRegistry.Lights.Remove(this);
}
