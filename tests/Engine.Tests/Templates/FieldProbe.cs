/*
 * Gives the template tests a target for each kind of value, together with members that a template
 * must not be able to set.
 */
using System.Numerics;
using Engine.Assets;

namespace Engine.Tests.Templates;

/// <summary>A component with one field of every kind a template can set.</summary>
public sealed class FieldProbe : Component
{
    public int Number;
    public float Ratio;
    public double Precise;
    public bool Flag;
    public string? Text;
    public ProbeMode Mode;
    public Vector2 Size;
    public Vector3 Offset;
    public Vector4 Extra;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Color HexTint;
    public List<int> Numbers = new();
    public float[] Weights = Array.Empty<float>();
    public List<Vector3> Points = new();
    public ProbeData? Data;
    public ProbePoint Point;
    public int? Maybe;
    public TextAsset? Notes;
    public Texture? Picture;
    /// <summary>
    /// Dictionaries are not supported: a template that names this field gets an error and its other
    /// fields still load.
    /// </summary>
    public Dictionary<string, int> Table = new();

    /// <summary>
    /// Private, so tests read it through Secret; -1 shows that nothing was set.
    /// </summary>
    [Engine.Templates.Field]
    private int _secret = -1;

    public float Speed { get; set; }

    /// <summary>
    /// The private setter makes a template's value for it a warning.
    /// </summary>
    public int ReadOnlyCount { get; private set; }

    public int Secret => _secret;
}
