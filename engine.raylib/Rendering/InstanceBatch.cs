using System.Numerics;

namespace Engine.Raylib.Rendering;

/// <summary>One group of an <see cref="InstanceBatcher{TKey}"/>: its key and the transforms added this frame.</summary>
public sealed class InstanceBatch<TKey>
{
    private Matrix4x4[] _transforms = new Matrix4x4[16];

    public TKey Key { get; internal set; } = default!;

    public int Count { get; private set; }

    /// <summary>The storage; only the first <see cref="Count"/> entries belong to this frame.</summary>
    public Matrix4x4[] Transforms => _transforms;

    internal void Add(in Matrix4x4 transform)
    {
        if (Count == _transforms.Length)
            Array.Resize(ref _transforms, _transforms.Length * 2);
        _transforms[Count++] = transform;
    }

    internal void Reset()
    {
        Count = 0;
        Key = default!;
    }
}
