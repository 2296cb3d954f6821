namespace Engine;

/// <summary>
/// A list of scripts that tolerates changes while it is walked: removal leaves a hole that is closed after
/// the walk, additions go to the end and are seen by the next walk.
/// </summary>
internal sealed class ScriptList
{
    private readonly List<ScriptComponent?> _items = new();
    private int _depth;
    private bool _holes;

    public int Count => _items.Count;

    public ScriptComponent? this[int index] => _items[index];

    public int Capacity => _items.Capacity;

    public void Add(ScriptComponent script) => _items.Add(script);

    public void EnsureCapacity(int capacity) => _items.EnsureCapacity(capacity);

    public void Remove(ScriptComponent script)
    {
        var index = _items.IndexOf(script);
        if (index < 0)
            return;
        if (_depth > 0)
        {
            _items[index] = null;
            _holes = true;
        }
        else
        {
            _items.RemoveAt(index);
        }
    }

    public void BeginIteration() => _depth++;

    public void EndIteration()
    {
        if (--_depth > 0 || !_holes)
            return;
        _items.RemoveAll(static s => s is null);
        _holes = false;
    }
}
