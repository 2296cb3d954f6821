using System.Numerics;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Groups model matrices by a key (mesh and material) for instanced drawing. Groups and their arrays are
/// kept from frame to frame and only grow, so a steady scene allocates nothing per frame.
/// </summary>
public sealed class InstanceBatcher<TKey> where TKey : IEquatable<TKey>
{
    private readonly Dictionary<TKey, int> _index = new();
    private readonly List<InstanceBatch<TKey>> _batches = new();
    private int _used;

    /// <summary>Number of groups filled since the last <see cref="Clear"/>.</summary>
    public int Count => _used;

    /// <summary>The group at <paramref name="i"/>, in the order its key was first added.</summary>
    public InstanceBatch<TKey> this[int i] => i < _used ? _batches[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Empties every group, keeping their storage.</summary>
    public void Clear()
    {
        for (var i = 0; i < _used; i++)
            _batches[i].Reset();
        _index.Clear();
        _used = 0;
    }

    /// <summary>Adds one instance with <paramref name="transform"/> to the group of <paramref name="key"/>.</summary>
    public void Add(TKey key, in Matrix4x4 transform)
    {
        if (!_index.TryGetValue(key, out var slot))
        {
            slot = _used++;
            if (slot == _batches.Count)
                _batches.Add(new InstanceBatch<TKey>());
            _batches[slot].Key = key;
            _index[key] = slot;
        }
        _batches[slot].Add(transform);
    }
}
