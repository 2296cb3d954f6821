using System.Collections;

namespace Engine.Coroutines;

/// <summary>Advances every running coroutine once per frame, and end-of-frame waits at the frame's end.</summary>
public sealed class CoroutineScheduler
{
    private readonly EngineClock _clock;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _endOfFrame = new();

    internal CoroutineScheduler(EngineClock clock) => _clock = clock;

    /// <summary>Number of coroutines not yet finished.</summary>
    public int Count => _running.Count;

    internal Coroutine Start(ScriptComponent owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (!owner.IsActiveAndEnabled)
        {
            Logging.EngineLog.Warning($"Coroutine not started: {owner} is inactive or disabled.");
            co.Stop();
            return co;
        }
        owner.Coroutines.Add(co);
        if (Advance(co))
            _running.Add(co);
        else
            owner.Coroutines.Remove(co);
        return co;
    }

    /// <summary>Resumes every coroutine whose wait is over; called once per frame after the frame callbacks.</summary>
    internal void RunFrame()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone || co.Waiting is WaitEndOfFrame)
                continue;
            if (!IsReady(co))
                continue;
            Advance(co);
        }
        Compact();
    }

    /// <summary>Resumes coroutines waiting for the end of the frame.</summary>
    internal void RunEndOfFrame()
    {
        _endOfFrame.Clear();
        for (var i = 0; i < _running.Count; i++)
            if (!_running[i].IsDone && _running[i].Waiting is WaitEndOfFrame)
                _endOfFrame.Add(_running[i]);
        for (var i = 0; i < _endOfFrame.Count; i++)
            if (!_endOfFrame[i].IsDone)
                Advance(_endOfFrame[i]);
        Compact();
    }

    private bool IsReady(Coroutine co) => co.Waiting switch
    {
        null => _clock.FrameCount > co.YieldFrame,
        Wait wait => wait.IsReady(_clock),
        Coroutine other => other.IsDone,
        _ => true,
    };

    /// <summary>Runs to the next wait; false when the coroutine has ended.</summary>
    private bool Advance(Coroutine co)
    {
        co.YieldFrame = _clock.FrameCount;
        if (!co.Step())
        {
            co.Owner.Coroutines.Remove(co);
            ResumeWaitersOf(co);
            return false;
        }
        co.CurrentWait?.Begin(_clock);
        return true;
    }

    /// <summary>Coroutines waiting for <paramref name="finished"/> go on in the same frame it ends.</summary>
    private void ResumeWaitersOf(Coroutine finished)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var waiter = _running[i];
            if (!waiter.IsDone && ReferenceEquals(waiter.Waiting, finished))
                Advance(waiter);
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var co = _running[read];
            if (!co.IsDone)
                _running[write++] = co;
        }
        _running.RemoveRange(write, _running.Count - write);
    }
}
