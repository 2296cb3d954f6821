using System.Numerics;
using Engine.Logging;
using Engine.Templates;

namespace Engine.Rendering;

/// <summary>
/// Draws a strip through world-space vertices, which are set one by one or all at once. With
/// <see cref="Loop"/> the last vertex joins the first.
/// </summary>
public sealed class LineRenderer : Component
{
    // Slots at and beyond the vertex count are always zero, so growing the count shows zero vertices and a
    // copy of this array (made when the object is instantiated) carries the vertices over.
    [Field]
    private Vector3[] _positions = Array.Empty<Vector3>();
    private int _count;

    /// <summary>Width of the line in world units.</summary>
    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Joins the last vertex back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Number of vertices; growing it adds vertices at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            var count = Math.Max(0, value);
            if (count > _positions.Length)
                Array.Resize(ref _positions, Math.Max(count, Math.Max(8, _positions.Length * 2)));
            else if (count < _count)
                Array.Clear(_positions, count, _count - count);
            _count = count;
        }
    }

    /// <summary>The vertices, for drawing; valid until the vertex count next changes.</summary>
    public ReadOnlySpan<Vector3> Positions => new(_positions, 0, _count);

    /// <summary>Puts vertex <paramref name="index"/> at world point <paramref name="position"/>; an index out of range is logged and ignored.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            EngineLog.Error($"LineRenderer on '{Owner.Name}': vertex {index} is out of range (the line has {_count}); nothing was set");
            return;
        }
        _positions[index] = position;
    }

    /// <summary>Vertex <paramref name="index"/>; the origin, logged, when out of range.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index < (uint)_count)
            return _positions[index];
        EngineLog.Error($"LineRenderer on '{Owner.Name}': vertex {index} is out of range (the line has {_count})");
        return Vector3.Zero;
    }

    /// <summary>Replaces all vertices: the count becomes the span's length.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    protected internal override void OnEnabled() => RenderRegistry.Lines.Add(this);

    protected internal override void OnDisabled() => RenderRegistry.Lines.Remove(this);
}
