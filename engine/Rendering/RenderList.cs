namespace Engine.Rendering;

/// <summary>
/// The enabled components of one kind, in the order they were enabled. Walk it with <c>for</c> over
/// <see cref="Count"/> or with <c>foreach</c>; neither allocates.
/// </summary>
public sealed class RenderList<T> where T : Component
{
    private T[] _items = new T[16];
    private int _count;

    public int Count => _count;

    public T this[int index] => (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The items as a span; valid until the next component is enabled or disabled.</summary>
    public ReadOnlySpan<T> AsSpan() => new(_items, 0, _count);

    public Enumerator GetEnumerator() => new(this);

    /// <summary>Adds a component that just became active and enabled; components call this once per enabling.</summary>
    internal void Add(T item)
    {
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = item;
    }

    internal void Remove(T item)
    {
        var index = Array.IndexOf(_items, item, 0, _count);
        if (index < 0)
            return;
        _count--;
        Array.Copy(_items, index + 1, _items, index, _count - index);
        _items[_count] = null!;
    }

    /// <summary>Enumerates a <see cref="RenderList{T}"/> without allocating.</summary>
    public struct Enumerator
    {
        private readonly RenderList<T> _list;
        private int _index;

        internal Enumerator(RenderList<T> list)
        {
            _list = list;
            _index = -1;
        }

        public readonly T Current => _list._items[_index];

        public bool MoveNext() => ++_index < _list._count;
    }
}
