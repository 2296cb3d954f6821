using Engine.Coroutines;
using Engine.Input;
using Engine.Logging;

namespace Engine;

/// <summary>
/// Owns the frame. Each frame: input; first-frame callbacks; systems' input work (pointer events); as many
/// fixed physics steps as the accumulated game time needs (script callbacks, then systems); frame callbacks;
/// coroutines; systems' frame work; late callbacks and systems; end-of-frame waits, deferred destruction,
/// scene loads and systems' end-of-frame work. An exception in a callback is logged and the loop goes on.
/// </summary>
public sealed class PlayerLoop
{
    private readonly EngineClock _clock;
    // Room for every slot's system and a few more, so that adding one mid-race (a probe, a late system) never grows the list.
    private readonly List<ILoopSystem> _systems = new(2 * (int)LoopSlot.Diagnostics);
    private readonly ScriptList _frame = new();
    private readonly ScriptList _physics = new();
    private readonly ScriptList _late = new();
    private readonly ScriptList _all = new();
    private readonly List<ScriptComponent> _pendingStart = new();
    private int _scriptsMade;
    private readonly List<ScriptComponent> _startBatch = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<EngineObject> _destroyBatch = new();
    private float _accumulator;

    internal PlayerLoop(EngineClock clock, SceneManager scenes)
    {
        _clock = clock;
        Scenes = scenes;
        Coroutines = new CoroutineScheduler(clock);
    }

    public SceneManager Scenes { get; }

    public CoroutineScheduler Coroutines { get; }

    public PointerState Pointer { get; } = new();

    public KeyboardState Keyboard { get; } = new();

    /// <summary>When set, the bytes each script callback and system phase allocates are charged to it.</summary>
    public AllocationLedger? Allocations { get; set; }

    /// <summary>When set, the time of every script callback and loop-system phase is charged to it.</summary>
    public TimeLedger? Times { get; set; }

    /// <summary>Number of enabled script components the loop knows.</summary>
    public int ScriptCount => _all.Count;

    /// <summary>Adds a subsystem at its slot: after every system of an earlier or the same slot, before the later ones.</summary>
    public void AddSystem(ILoopSystem system)
    {
        if (_systems.Contains(system))
            return;
        var slot = system.Slot;
        var at = _systems.Count;
        while (at > 0 && _systems[at - 1].Slot > slot)
            at--;
        _systems.Insert(at, system);
    }

    /// <summary>The systems in the order they run.</summary>
    public IReadOnlyList<ILoopSystem> Systems => _systems;

    public void RemoveSystem(ILoopSystem system) => _systems.Remove(system);

    /// <summary>The first added system of type T, if any.</summary>
    public T? GetSystem<T>() where T : class, ILoopSystem
    {
        foreach (var s in _systems)
            if (s is T t)
                return t;
        return null;
    }

    /// <summary>Runs one frame that lasted <paramref name="frameSeconds"/> of unscaled time.</summary>
    public void RunFrame(float frameSeconds)
    {
        var unscaled = Math.Clamp(float.IsFinite(frameSeconds) ? frameSeconds : 0f, 0f, EngineClock.MaxFrameTime);
        _clock.FrameCount++;
        _clock.UnscaledDeltaTime = unscaled;
        _clock.UnscaledTime += unscaled;
        var scaled = unscaled * _clock.TimeScale;
        var frameStart = _clock.Time;

        Pointer.BeginFrame();
        Keyboard.BeginFrame();
        RunStarts();
        for (var i = 0; i < _systems.Count; i++)
            Guard(_systems[i], 0f, nameof(ILoopSystem.ProcessInput), static (s, _) => s.ProcessInput());
        RunPhysicsSteps(frameStart, scaled);

        _clock.Time = frameStart + scaled;
        _clock.DeltaTime = scaled;
        RunScripts(_frame, LoopCallbacks.Frame);
        var start = Allocations is null ? 0 : AllocationLedger.Start();
        var began = Times is null ? 0 : TimeLedger.Start();
        Coroutines.RunFrame();
        Times?.Note(typeof(CoroutineScheduler), nameof(CoroutineScheduler.RunFrame), began);
        Allocations?.Note(typeof(CoroutineScheduler), nameof(CoroutineScheduler.RunFrame), start);
        for (var i = 0; i < _systems.Count; i++)
            Guard(_systems[i], scaled, nameof(ILoopSystem.Frame), static (s, dt) => s.Frame(dt));

        RunScripts(_late, LoopCallbacks.LateFrame);
        for (var i = 0; i < _systems.Count; i++)
            Guard(_systems[i], 0f, nameof(ILoopSystem.LateFrame), static (s, _) => s.LateFrame());

        start = Allocations is null ? 0 : AllocationLedger.Start();
        began = Times is null ? 0 : TimeLedger.Start();
        Coroutines.RunEndOfFrame();
        RunDestruction();
        Scenes.ApplyPendingLoad();
        Times?.Note(typeof(PlayerLoop), "EndOfFrameWork", began);
        Allocations?.Note(typeof(PlayerLoop), "EndOfFrameWork", start);
        for (var i = 0; i < _systems.Count; i++)
            Guard(_systems[i], 0f, nameof(ILoopSystem.EndOfFrame), static (s, _) => s.EndOfFrame());
    }

    /// <summary>Tells every enabled script that the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        AppPaused = paused;
        Broadcast(s => s.OnPause(paused));
    }

    /// <summary>The last state given to <see cref="SetPaused"/> (the window's focus lost).</summary>
    public bool AppPaused { get; private set; }

    /// <summary>The clocks as they stand between frames.</summary>
    public LoopClocks CaptureClocks() => new(_clock.Time, _clock.FixedTime, _clock.UnscaledTime, _accumulator, _clock.FrameCount);

    /// <summary>Sets the clocks between frames, as <see cref="CaptureClocks"/> gave them in another run.</summary>
    public void RestoreClocks(LoopClocks clocks)
    {
        _clock.Time = clocks.Time;
        _clock.FixedTime = clocks.FixedTime;
        _clock.UnscaledTime = clocks.UnscaledTime;
        _clock.FrameCount = clocks.FrameCount;
        _accumulator = clocks.StepRemainder;
    }

    /// <summary>Tells every enabled script that the application quits.</summary>
    public void Quit() => Broadcast(static s => s.OnQuit());

    /// <summary>
    /// Notes a script made (+1) or destroyed (-1) in this loop's scenes, enabled or not; the room for it is made
    /// now, while its scene is built, rather than when it is first enabled.
    /// </summary>
    internal void CountScript(int change)
    {
        _scriptsMade += change;
        if (change > 0)
            KeepRoom();
    }

    internal void Register(ScriptComponent script)
    {
        _all.Add(script);
        var cb = script.Callbacks;
        if ((cb & LoopCallbacks.Frame) != 0)
            _frame.Add(script);
        if ((cb & LoopCallbacks.PhysicsStep) != 0)
            _physics.Add(script);
        if ((cb & LoopCallbacks.LateFrame) != 0)
            _late.Add(script);
        if (!script.Started)
            _pendingStart.Add(script);
    }

    // Room in every list for all the scripts that exist, so that enabling one never grows a list.
    private void KeepRoom()
    {
        if (_all.Capacity >= _scriptsMade)
            return;
        _all.EnsureCapacity(_scriptsMade);
        _frame.EnsureCapacity(_scriptsMade);
        _physics.EnsureCapacity(_scriptsMade);
        _late.EnsureCapacity(_scriptsMade);
        _pendingStart.EnsureCapacity(_scriptsMade);
        _startBatch.EnsureCapacity(_scriptsMade);
    }

    internal void Unregister(ScriptComponent script)
    {
        _all.Remove(script);
        _frame.Remove(script);
        _physics.Remove(script);
        _late.Remove(script);
        // A script that leaves before its first frame must not be kept alive by the start list until a frame
        // runs: loads and tools that make and clear objects without frames would otherwise keep them all.
        if (!script.Started)
            _pendingStart.Remove(script);
    }

    internal void QueueDestroy(EngineObject obj) => _pendingDestroy.Add(obj);

    /// <summary>Destroys at once whatever is waiting for the end of the frame.</summary>
    internal void FlushDestruction() => RunDestruction();

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
            return;
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        for (var i = 0; i < _startBatch.Count; i++)
        {
            var s = _startBatch[i];
            if (s.Started || s.IsDestroyed)
                continue;
            if (!s.IsActiveAndEnabled)
                continue;
            s.Started = true;
            try
            {
                s.OnFirstFrame();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
        _startBatch.Clear();
    }

    private void RunPhysicsSteps(float frameStart, float scaled)
    {
        _accumulator += scaled;
        const float step = EngineClock.FixedStep;
        // A small tolerance keeps float drift from dropping a step (50 frames of 0.02 s make 50 steps).
        while (_accumulator >= step - 1e-5f)
        {
            _accumulator -= step;
            _clock.InPhysicsStep = true;
            _clock.Time = _clock.FixedTime + step;
            _clock.DeltaTime = step;
            RunScripts(_physics, LoopCallbacks.PhysicsStep);
            for (var i = 0; i < _systems.Count; i++)
                Guard(_systems[i], step, nameof(ILoopSystem.PhysicsStep), static (s, dt) => s.PhysicsStep(dt));
            _clock.FixedTime += step;
            _clock.InPhysicsStep = false;
        }
        _clock.Time = frameStart;
    }

    private void RunScripts(ScriptList list, LoopCallbacks which)
    {
        list.BeginIteration();
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var s = list[i];
            if (s is null || !s.Started || !s.IsActiveAndEnabled)
                continue;
            var start = Allocations is null ? 0 : AllocationLedger.Start();
            var began = Times is null ? 0 : TimeLedger.Start();
            try
            {
                switch (which)
                {
                    case LoopCallbacks.Frame:
                        s.OnFrame();
                        break;
                    case LoopCallbacks.PhysicsStep:
                        s.OnPhysicsStep();
                        break;
                    default:
                        s.OnLateFrame();
                        break;
                }
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
            Times?.Note(s.GetType(), CallbackName(which), began);
            Allocations?.Note(s.GetType(), CallbackName(which), start);
        }
        list.EndIteration();
    }

    private static string CallbackName(LoopCallbacks which) => which switch
    {
        LoopCallbacks.Frame => nameof(ScriptComponent.OnFrame),
        LoopCallbacks.PhysicsStep => nameof(ScriptComponent.OnPhysicsStep),
        _ => nameof(ScriptComponent.OnLateFrame),
    };

    private void RunDestruction()
    {
        while (_pendingDestroy.Count > 0)
        {
            _destroyBatch.AddRange(_pendingDestroy);
            _pendingDestroy.Clear();
            for (var i = 0; i < _destroyBatch.Count; i++)
            {
                try
                {
                    if (_destroyBatch[i] is SceneObject obj)
                        obj.DestroyNow();
                    else if (_destroyBatch[i] is Component c)
                        c.DestroyNow();
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }
            }
            _destroyBatch.Clear();
        }
    }

    private void Broadcast(Action<ScriptComponent> action)
    {
        _all.BeginIteration();
        var count = _all.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _all[i];
            if (s is null || !s.IsActiveAndEnabled)
                continue;
            try
            {
                action(s);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
        _all.EndIteration();
    }

    private void Guard(ILoopSystem system, float dt, string phase, Action<ILoopSystem, float> run)
    {
        var start = Allocations is null ? 0 : AllocationLedger.Start();
        var began = Times is null ? 0 : TimeLedger.Start();
        try
        {
            run(system, dt);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        Times?.Note(system.GetType(), phase, began);
        Allocations?.Note(system.GetType(), phase, start);
    }
}
