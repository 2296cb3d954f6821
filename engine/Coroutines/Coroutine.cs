using System.Collections;

namespace Engine.Coroutines;

/// <summary>
/// A running routine owned by a script component. It may yield null (next frame), a <see cref="Wait"/>,
/// another <see cref="Coroutine"/> or a nested <see cref="IEnumerator"/> (both waited for until done).
/// </summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Coroutine(ScriptComponent owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public ScriptComponent Owner { get; }

    /// <summary>True once the routine has ended or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>What the routine last yielded; null means "the frame after <see cref="YieldFrame"/>".</summary>
    internal object? Waiting { get; set; }

    /// <summary>Frame in which the routine last yielded.</summary>
    internal int YieldFrame { get; set; }

    internal Wait? CurrentWait => Waiting as Wait;

    internal void Stop()
    {
        IsDone = true;
        Waiting = null;
        _stack.Clear();
    }

    /// <summary>Runs the routine until its next wait; false once it has ended.</summary>
    internal bool Step()
    {
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Logging.EngineLog.Exception(e);
                Stop();
                return false;
            }
            if (IsDone)
                return false;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Coroutine other when ReferenceEquals(other, this):
                    continue;
                default:
                    Waiting = top.Current;
                    return true;
            }
        }
        IsDone = true;
        return false;
    }
}
