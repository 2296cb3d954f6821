using Engine.Logging;

namespace Engine.Tweens;

/// <summary>
/// Tweens, pauses and callbacks laid out on one time line and played as one tween. Steps run in order of
/// their start times (steps that start together, in the order they were added), so a step that begins where
/// another ends starts from that one's end value. Fill a sequence before it first runs; a tween given to it
/// must be new (not yet run) and stops playing on its own. Each loop restarts every step from the start
/// values it read in the first loop. A step's callbacks run each time it plays, in every loop. A sequence
/// stops by itself, without completing, once the target of any of its steps is destroyed.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> _steps = new();
    private double _intervalEnd;

    internal Sequence()
    {
    }

    /// <summary>Seconds of one loop: the latest end of any step or pause.</summary>
    public override float Length => (float)LengthSeconds;

    /// <summary>Number of steps, callbacks included.</summary>
    public int StepCount => _steps.Count;

    internal override double LoopLength => LengthSeconds;

    internal override bool TargetGone
    {
        get
        {
            if (base.TargetGone)
                return true;
            for (var i = 0; i < _steps.Count; i++)
                if (_steps[i].Tween.TargetGone)
                    return true;
            return false;
        }
    }

    private double LengthSeconds
    {
        get
        {
            var end = _intervalEnd;
            for (var i = 0; i < _steps.Count; i++)
                end = Math.Max(end, _steps[i].Start + _steps[i].Tween.Span);
            return end;
        }
    }

    /// <summary>Adds <paramref name="tween"/> to start where the sequence now ends.</summary>
    public Sequence Append(Tween tween) => Add(LengthSeconds, tween);

    /// <summary>Adds <paramref name="tween"/> to start <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween) => Add(StartOf(atTime), tween);

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (CanChange())
            _intervalEnd = LengthSeconds + (float.IsFinite(seconds) && seconds > 0f ? seconds : 0f);
        return this;
    }

    /// <summary>Adds a callback that runs when the sequence reaches its present end.</summary>
    public Sequence AppendCallback(Action action) => Add(LengthSeconds, new CallbackStep(action));

    /// <summary>Adds a callback that runs when the sequence reaches <paramref name="atTime"/> seconds.</summary>
    public Sequence InsertCallback(float atTime, Action action) => Add(StartOf(atTime), new CallbackStep(action));

    private protected override void Begin()
    {
    }

    private protected override void ApplyAt(double loopTime)
    {
        for (var i = 0; i < _steps.Count && IsActive; i++)
        {
            var step = _steps[i];
            var stepTime = loopTime - step.Start;
            if (stepTime + Tolerance < 0)
                break;
            step.Tween.AdvanceTo(stepTime);
        }
    }

    private protected override void ApplyEnd() => ApplyAt(LengthSeconds);

    private protected override void ApplyStart()
    {
        for (var i = _steps.Count - 1; i >= 0; i--)
            _steps[i].Tween.Rewind();
    }

    private protected override void RestartLoop() => ApplyStart();

    private static double StartOf(float atTime) => float.IsFinite(atTime) && atTime > 0f ? atTime : 0.0;

    private Sequence Add(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanChange() || !CanTake(tween))
            return this;
        if (tween.Loops < 0)
        {
            EngineLog.Warning("A tween that loops without end was added to a sequence; it plays once there.");
            tween.Loops = 1;
        }
        tween.Parent = this;
        var index = _steps.Count;
        while (index > 0 && _steps[index - 1].Start > start)
            index--;
        _steps.Insert(index, new Step(start, tween));
        return this;
    }

    private bool CanChange()
    {
        if (!HasRun && IsActive)
            return true;
        EngineLog.Error("A sequence cannot change once it has started, completed or been killed.");
        return false;
    }

    private bool CanTake(Tween tween)
    {
        for (Tween? t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, tween))
            {
                EngineLog.Error("A sequence cannot contain itself.");
                return false;
            }
        }
        if (tween.Parent is not null)
        {
            EngineLog.Error("A tween can belong to one sequence only.");
            return false;
        }
        if (tween.HasRun || !tween.IsActive)
        {
            EngineLog.Error("Only a tween that has not run yet can join a sequence.");
            return false;
        }
        return true;
    }

    private readonly record struct Step(double Start, Tween Tween);
}
