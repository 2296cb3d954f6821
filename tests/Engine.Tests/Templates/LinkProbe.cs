using Engine.Templates;

namespace Engine.Tests.Templates;

/// <summary>A component that refers to objects, transforms, components and templates.</summary>
public sealed class LinkProbe : Component
{
    public SceneObject? Target;
    public Transform? Anchor;
    public FieldProbe? Probe;
    public LinkProbe? Self;
    public List<Transform> Path = new();
    public SceneObject? Outside;
    public Template? Spawn;
    public ProbeData? Data;
    public int Value;
}
