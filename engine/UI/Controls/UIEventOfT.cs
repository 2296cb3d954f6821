using Engine.Logging;

namespace Engine.UI;

/// <summary>
/// A list of listeners taking a value, called in the order they were added. A listener that throws is logged
/// and the others still run; listeners added or removed during a call take effect from the next call.
/// </summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _changed = true;
    }

    /// <summary>Removes the first registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action<T> listener) => _changed |= _listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke(T value)
    {
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        foreach (var listener in _snapshot)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
