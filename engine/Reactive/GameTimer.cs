namespace Engine.Reactive;

/// <summary>A timer of <see cref="GameTimeProvider"/>: due and period in game seconds, fired by the loop.</summary>
internal sealed class GameTimer : ITimer
{
    private readonly GameTimeProvider _owner;
    private readonly TimerCallback _callback;
    private readonly object? _state;

    internal GameTimer(GameTimeProvider owner, TimerCallback callback, object? state, long sequence)
    {
        _owner = owner;
        _callback = callback;
        _state = state;
        Sequence = sequence;
    }

    /// <summary>Creation order; breaks ties between timers due at the same time.</summary>
    internal long Sequence { get; }

    /// <summary>Game time at which the timer fires next.</summary>
    internal double Due { get; set; }

    /// <summary>Seconds between firings; 0 for a one-shot timer.</summary>
    internal double Period { get; set; }

    /// <summary>True while a firing is scheduled.</summary>
    internal bool Armed { get; set; }

    /// <summary>True while the provider's list holds this timer.</summary>
    internal bool Listed { get; set; }

    internal bool Disposed { get; private set; }

    public bool Change(TimeSpan dueTime, TimeSpan period) => _owner.Change(this, dueTime, period);

    internal void Fire() => _callback(_state);

    public void Dispose()
    {
        Disposed = true;
        _owner.Disarm(this);
    }

    public ValueTask DisposeAsync()
    {
        Dispose();
        return ValueTask.CompletedTask;
    }
}
