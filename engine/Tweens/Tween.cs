using System.Numerics;
using Engine.Logging;

namespace Engine.Tweens;

/// <summary>
/// Something that changes over scaled game time: a value tween or a <see cref="Sequence"/>. Made by the
/// static factories here, a tween plays by itself from the next tween tick (once per frame, after coroutines
/// and R3's timers); a tween made before that tick in a frame already advances by that frame's time.
/// Timing: after its delay a loop lasts <see cref="Length"/> seconds and ends on the first tick whose elapsed
/// time reaches it (within 10 µs, which absorbs float drift); time left over carries into the next loop.
/// A zero-length tween ends one loop per tick. At each loop's end the target is set exactly to the end value;
/// the callbacks then run in this order: update, loop complete, and (after the last loop) complete.
/// A tween bound to a target stops by itself, without completing, once the target is destroyed.
/// </summary>
public abstract class Tween
{
    /// <summary>Float drift allowed when elapsed time is compared with a length (10 µs).</summary>
    internal const double Tolerance = 1e-5;

    private Action? _onUpdate;
    private Action? _onLoopComplete;
    private Action? _onComplete;
    private double _time;
    private State _state;
    private bool _finishing;

    private protected Tween()
    {
    }

    private enum State
    {
        Active,
        Completed,
        Killed,
    }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public abstract float Length { get; }

    /// <summary>Seconds waited before the first loop starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops without end.</summary>
    public int Loops { get; internal set; } = 1;

    /// <summary>Loops finished so far.</summary>
    public int LoopsDone { get; private set; }

    /// <summary>Seconds since the tween first ran, delay included.</summary>
    public float Elapsed => (float)_time;

    /// <summary>The object whose destruction stops this tween; null when unbound.</summary>
    public EngineObject? Target { get; internal set; }

    /// <summary>True while the tween may still run: neither completed nor killed.</summary>
    public bool IsActive => _state == State.Active;

    /// <summary>True once the last loop ended (or the tween was killed with completion).</summary>
    public bool IsComplete => _state == State.Completed;

    /// <summary>True once the tween was stopped without completing, by a kill or its target's destruction.</summary>
    public bool IsKilled => _state == State.Killed;

    /// <summary>True between <see cref="Pause"/> and <see cref="Resume"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True once the delay is over and the start values were read.</summary>
    public bool HasBegun { get; private set; }

    /// <summary>The sequence that drives this tween; null for a tween that plays on its own.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>True once a tick has reached this tween; from then on it cannot join a sequence.</summary>
    internal bool HasRun { get; private set; }

    /// <summary>Delay plus every loop, an endless tween counting one loop: the time it takes in a sequence.</summary>
    internal double Span => Delay + LoopLength * Math.Max(1, Loops);

    /// <summary><see cref="Length"/> without rounding to float, never negative.</summary>
    internal virtual double LoopLength => Math.Max(0.0, Length);

    /// <summary>Moves <paramref name="transform"/> to the world position <paramref name="to"/>.</summary>
    public static TransformTween Move(Transform transform, Vector3 to, float seconds) =>
        Play(new TransformTween(transform, TransformTween.Property.Position, Axis.X, to, seconds));

    /// <summary>Moves <paramref name="transform"/> to the local position <paramref name="to"/>.</summary>
    public static TransformTween MoveLocal(Transform transform, Vector3 to, float seconds) =>
        Play(new TransformTween(transform, TransformTween.Property.LocalPosition, Axis.X, to, seconds));

    /// <summary>Scales <paramref name="transform"/> to the local scale <paramref name="to"/>.</summary>
    public static TransformTween Scale(Transform transform, Vector3 to, float seconds) =>
        Play(new TransformTween(transform, TransformTween.Property.LocalScale, Axis.X, to, seconds));

    /// <summary>Scales one axis of <paramref name="transform"/>'s local scale to <paramref name="to"/>; the other axes are left alone.</summary>
    public static TransformTween ScaleAxis(Transform transform, Axis axis, float to, float seconds) =>
        Play(new TransformTween(transform, TransformTween.Property.LocalScaleAxis, axis, new Vector3(to), seconds));

    /// <summary>Moves any float from the value <paramref name="getter"/> gives when the tween begins to <paramref name="to"/>.</summary>
    public static FloatTween Float(Func<float> getter, Action<float> setter, float to, float seconds) =>
        Play(new FloatTween(getter, setter, to, seconds));

    /// <summary>Moves any colour, component by component, to <paramref name="to"/>.</summary>
    public static ColorTween Color(Func<Color> getter, Action<Color> setter, Color to, float seconds) =>
        Play(new ColorTween(getter, setter, to, seconds));

    /// <summary>An empty sequence that plays by itself; fill it before the next tween tick.</summary>
    public static Sequence Sequence() => Play(new Sequence());

    /// <summary>Stops the tween from advancing until <see cref="Resume"/>; a tween inside a sequence follows its sequence instead.</summary>
    public void Pause() => IsPaused = true;

    /// <summary>Lets a paused tween go on from where it stopped.</summary>
    public void Resume() => IsPaused = false;

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> the current loop jumps to its end values
    /// (a sequence's remaining steps run, with their callbacks), then the update and complete callbacks run.
    /// Nothing happens to a tween that has already completed or been killed; a plain kill from one of those
    /// step callbacks stops the jump and its callbacks.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive || (complete && _finishing))
            return;
        if (!complete)
        {
            _state = State.Killed;
            return;
        }
        _finishing = true;
        if (!HasBegun)
        {
            HasBegun = true;
            Begin();
        }
        ApplyEnd();
        _finishing = false;
        if (!IsActive)
            return;
        _state = State.Completed;
        Invoke(_onUpdate);
        Invoke(_onComplete);
    }

    internal void AddUpdate(Action action) => _onUpdate += action;

    internal void AddLoopComplete(Action action) => _onLoopComplete += action;

    internal void AddComplete(Action action) => _onComplete += action;

    /// <summary>Advances a tween that plays on its own by one tick of <paramref name="deltaTime"/> seconds.</summary>
    internal void Tick(double deltaTime) => AdvanceTo(_time + deltaTime);

    /// <summary>True when this tween's target, or a target inside it, has been destroyed.</summary>
    internal virtual bool TargetGone => Target is { IsDestroyed: true };

    /// <summary>Brings the tween to <paramref name="time"/> seconds after it first ran, delay included.</summary>
    internal void AdvanceTo(double time)
    {
        if (!IsActive)
            return;
        HasRun = true;
        _time = time;
        if (TargetGone)
        {
            _state = State.Killed;
            return;
        }
        if (time + Tolerance < Delay)
            return;
        if (!HasBegun)
        {
            HasBegun = true;
            Begin();
        }
        var length = LoopLength;
        var local = Math.Max(0.0, time - Delay);
        while (IsActive)
        {
            var loopTime = local - LoopsDone * length;
            if (loopTime + Tolerance < length)
            {
                ApplyAt(loopTime);
                if (IsActive)
                    Invoke(_onUpdate);
                return;
            }
            ApplyEnd();
            if (!IsActive)
                return;
            Invoke(_onUpdate);
            if (!IsActive)
                return;
            LoopsDone++;
            Invoke(_onLoopComplete);
            if (!IsActive)
                return;
            if (Loops >= 0 && LoopsDone >= Loops)
            {
                _state = State.Completed;
                Invoke(_onComplete);
                return;
            }
            RestartLoop();
            if (length <= Tolerance)
                return;
        }
    }

    /// <summary>Puts a tween inside a looping sequence back to its start for the sequence's next loop.</summary>
    internal void Rewind()
    {
        if (_state == State.Killed)
            return;
        if (HasBegun)
            ApplyStart();
        _state = State.Active;
        _time = 0;
        LoopsDone = 0;
    }

    /// <summary>Reads the start values; runs once, when the delay is over.</summary>
    private protected abstract void Begin();

    /// <summary>Sets the values at <paramref name="loopTime"/> seconds into the current loop (before its end).</summary>
    private protected abstract void ApplyAt(double loopTime);

    /// <summary>Sets the exact end values of a loop.</summary>
    private protected abstract void ApplyEnd();

    /// <summary>Sets the exact start values of a loop.</summary>
    private protected abstract void ApplyStart();

    /// <summary>Gets ready for the next loop after one has ended.</summary>
    private protected virtual void RestartLoop()
    {
    }

    /// <summary>Runs a callback; one that throws is logged and the tween goes on.</summary>
    private protected static void Invoke(Action? action)
    {
        if (action is null)
            return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    /// <summary>Hands a new tween to the running host's tween runner; without one it is logged and stays inert.</summary>
    private static T Play<T>(T tween) where T : Tween
    {
        var runner = EngineHost.IsRunning ? EngineHost.Current.Loop.GetSystem<TweenRunner>() : null;
        if (runner is null)
        {
            EngineLog.Error($"{typeof(T).Name} not started: no engine host with a tween runner is running.");
            tween._state = State.Killed;
            return tween;
        }
        runner.Add(tween);
        return tween;
    }
}
