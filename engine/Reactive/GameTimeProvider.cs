using R3;

namespace Engine.Reactive;

/// <summary>
/// A time source on scaled game time for R3 and anything else that takes a <see cref="TimeProvider"/>.
/// The loop advances it once per frame (after coroutines) by the frame's scaled time, so a time scale of 0
/// stops its timers. A timer fires on the first frame whose game time reaches its due time (within 10 µs,
/// which absorbs float drift), timers due in the same frame fire in due order, and a periodic timer fires at
/// most once per frame. A timer made while timers fire is looked at from the next frame on.
/// </summary>
public sealed class GameTimeProvider : TimeProvider, ILoopSystem
{
    /// <summary>Runs at the <see cref="LoopSlot.Timers"/> slot.</summary>
    public LoopSlot Slot => LoopSlot.Timers;

    /// <summary>Float drift allowed when a due time is compared with the clock.</summary>
    private const double Tolerance = 1e-5;

    private readonly List<GameTimer> _timers = new();
    private readonly List<GameTimer> _due = new();
    private readonly object _gate = new();
    private readonly DateTimeOffset _epoch;
    private long _sequence;
    private double _now;

    internal GameTimeProvider(DateTimeOffset epoch) => _epoch = epoch;

    /// <summary>Scaled game seconds this provider has seen, summed in double precision.</summary>
    public double Seconds
    {
        get
        {
            lock (_gate)
                return _now;
        }
    }

    /// <summary>Number of timers waiting to fire.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                var n = 0;
                for (var i = 0; i < _timers.Count; i++)
                    if (_timers[i].Armed)
                        n++;
                return n;
            }
        }
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)Math.Round(Seconds * TimeSpan.TicksPerSecond);

    /// <summary>The wall-clock time at start-up plus the game time since.</summary>
    public override DateTimeOffset GetUtcNow() => _epoch.AddTicks(GetTimestamp());

    /// <summary>A timer whose due time and period count game seconds; it fires from the loop on the main thread.</summary>
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        GameTimer timer;
        lock (_gate)
            timer = new GameTimer(this, callback, state, _sequence++);
        Change(timer, dueTime, period);
        return timer;
    }

    void ILoopSystem.Frame(float deltaTime)
    {
        lock (_gate)
        {
            _now += deltaTime;
            CollectDue();
        }
        for (var i = 0; i < _due.Count; i++)
        {
            var timer = _due[i];
            if (!TakeFiring(timer))
                continue;
            try
            {
                timer.Fire();
            }
            catch (Exception e)
            {
                ObservableSystem.GetUnhandledExceptionHandler()(e);
            }
        }
        _due.Clear();
    }

    internal bool Change(GameTimer timer, TimeSpan dueTime, TimeSpan period)
    {
        lock (_gate)
        {
            if (timer.Disposed)
                return false;
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                timer.Armed = false;
                return true;
            }
            timer.Due = _now + Math.Max(0.0, dueTime.TotalSeconds);
            timer.Period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0.0 : period.TotalSeconds;
            timer.Armed = true;
            if (!timer.Listed)
            {
                timer.Listed = true;
                _timers.Add(timer);
            }
            return true;
        }
    }

    internal void Disarm(GameTimer timer)
    {
        lock (_gate)
            timer.Armed = false;
    }

    internal void Clear()
    {
        lock (_gate)
        {
            foreach (var timer in _timers)
            {
                timer.Armed = false;
                timer.Listed = false;
            }
            _timers.Clear();
        }
    }

    /// <summary>Moves due timers into the firing batch, in due order, and drops disarmed ones from the list.</summary>
    private void CollectDue()
    {
        var write = 0;
        for (var read = 0; read < _timers.Count; read++)
        {
            var timer = _timers[read];
            if (!timer.Armed)
            {
                timer.Listed = false;
                continue;
            }
            _timers[write++] = timer;
            if (timer.Due <= _now + Tolerance)
                _due.Add(timer);
        }
        _timers.RemoveRange(write, _timers.Count - write);
        if (_due.Count > 1)
            _due.Sort(DueOrder.Instance);
    }

    /// <summary>Checks that an earlier callback did not stop or move the timer, and schedules its next firing.</summary>
    private bool TakeFiring(GameTimer timer)
    {
        lock (_gate)
        {
            if (!timer.Armed || timer.Due > _now + Tolerance)
                return false;
            if (timer.Period > 0)
                timer.Due += timer.Period;
            else
                timer.Armed = false;
            return true;
        }
    }

    private sealed class DueOrder : IComparer<GameTimer>
    {
        public static readonly DueOrder Instance = new();

        public int Compare(GameTimer? x, GameTimer? y)
        {
            var c = x!.Due.CompareTo(y!.Due);
            return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
        }
    }
}
