namespace Engine;

/// <summary>
/// The ordered children of a transform. Like a list, but an item leaves from either end without moving the
/// others, and from the middle by moving the shorter side: pools hand out their oldest child first and runners
/// give their springs back in order, so removals at the front must not cost the whole list each time.
/// </summary>
internal sealed class ChildList
{
    private Transform[] _items = new Transform[4];
    private int _head;
    private int _count;

    public int Count => _count;

    public Transform this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"a transform with {_count} children has no child {index}");
            return _items[_head + index];
        }
    }

    public void Add(Transform item) => Insert(_count, item);

    public void Insert(int index, Transform item)
    {
        if ((uint)index > (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index));
        if (index == 0 && _head > 0)
        {
            _items[--_head] = item;
            _count++;
            return;
        }
        if (_head + _count == _items.Length)
            MakeRoom();
        var at = _head + index;
        Array.Copy(_items, at, _items, at + 1, _count - index);
        _items[at] = item;
        _count++;
    }

    /// <summary>Index of <paramref name="item"/>, or -1; the last child is checked first, then from the front.</summary>
    public int IndexOf(Transform item)
    {
        if (_count > 0 && ReferenceEquals(_items[_head + _count - 1], item))
            return _count - 1;
        var at = Array.IndexOf(_items, item, _head, _count);
        return at < 0 ? -1 : at - _head;
    }

    public bool Remove(Transform item)
    {
        var index = IndexOf(item);
        if (index < 0)
            return false;
        var at = _head + index;
        if (index < _count / 2)
        {
            // Closer to the front: move the earlier children one place on.
            Array.Copy(_items, _head, _items, _head + 1, index);
            _items[_head++] = null!;
        }
        else
        {
            Array.Copy(_items, at + 1, _items, at, _count - index - 1);
            _items[_head + _count - 1] = null!;
        }
        _count--;
        if (_count == 0)
            _head = 0;
        return true;
    }

    /// <summary>
    /// Room for <paramref name="count"/> children without a larger array: twice that, because room left at the
    /// front by removals is only taken back while the list is at most half full.
    /// </summary>
    public void EnsureCapacity(int count)
    {
        if (count <= _items.Length / 2)
            return;
        var target = new Transform[count * 2];
        Array.Copy(_items, _head, target, 0, _count);
        _items = target;
        _head = 0;
    }

    /// <summary>Room for one more at the end: back to the start of the array when that frees enough, else a larger array.</summary>
    private void MakeRoom()
    {
        var target = _count < _items.Length / 2 ? _items : new Transform[_items.Length * 2];
        Array.Copy(_items, _head, target, 0, _count);
        if (ReferenceEquals(target, _items))
            Array.Clear(_items, _count, _items.Length - _count);
        _items = target;
        _head = 0;
    }
}
