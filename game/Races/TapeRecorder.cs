using System.Numerics;
using Engine;
using Game.Flow;
using Game.Prefs;
using Game.UI;
using Game.UI.Strokes;
using OxBasic.Wire.Races;

namespace Game.Races;

/// <summary>
/// Records every race as a tape, from the frame after its level was shown to the frame its result panel
/// showed. It sits where input enters the loop: each frame's length is rounded to whole ticks and the pointer's
/// position to the tape's grid, and the loop is fed exactly what is written, so a re-run of the tape sees the
/// same input. Call <see cref="BeforeFrame"/> right before each frame (after all input is fed) and
/// <see cref="AfterFrame"/> after it.
/// </summary>
public sealed class TapeRecorder
{
    private const int NotYet = -1;

    private readonly List<ushort> _ticks = new(60 * 300);
    private readonly List<TapeEvent> _events = new(4096);
    private double _carry;
    private GameManager? _manager;
    private GameScene? _scene;
    private bool _recording;
    private LoopClocks _start;
    private TapeScreen _screen;
    private bool _areaKnown;
    private int _level;
    private int _lastX = NotYet, _lastY, _lastDown, _lastKeys, _heldAtStart;
    private bool _pointerHeldAtStart, _lastPaused;

    /// <summary>Called with each finished tape.</summary>
    public event Action<RaceTape>? Finished;

    /// <summary>The last finished tape; null before the first race ended.</summary>
    public RaceTape? Last { get; private set; }

    /// <summary>True while a race is being taped.</summary>
    public bool Recording => _recording;

    /// <summary>Rounds the frame to whole ticks (carrying the rest to the next frame), tapes the input fed for it, and returns the frame length to run.</summary>
    public float BeforeFrame(EngineHost host, float seconds)
    {
        var exact = Math.Clamp(float.IsFinite(seconds) ? seconds : 0f, 0f, EngineClock.MaxFrameTime) * (double)RaceTapeFormat.TickRate + _carry;
        var ticks = (int)Math.Clamp(Math.Round(exact), 0, RaceTapeFormat.MaxFrameTicks);
        _carry = Math.Clamp(exact - ticks, -1, 1);

        // Off the window the pointer stays at its edge, where a tape can keep it.
        var pointer = host.Loop.Pointer;
        var x = (int)Math.Clamp(MathF.Round(pointer.FedPosition.X * RaceTapeFormat.PositionScale), 0, Screen.Width * RaceTapeFormat.PositionScale);
        var y = (int)Math.Clamp(MathF.Round(pointer.FedPosition.Y * RaceTapeFormat.PositionScale), 0, Screen.Height * RaceTapeFormat.PositionScale);
        pointer.Feed(Position(x, y), pointer.FedDown);
        if (_recording)
            Tape(host, x, y, ticks);
        return ticks / (float)RaceTapeFormat.TickRate;
    }

    private void Tape(EngineHost host, int x, int y, int ticks)
    {
        var frame = _ticks.Count;
        // What was held when the level was shown was pressed before the tape: it counts once let go.
        var down = host.Loop.Pointer.FedDown;
        if (!down)
            _pointerHeldAtStart = false;
        var pressed = down && !_pointerHeldAtStart ? 1 : 0;
        if (x != _lastX || y != _lastY || pressed != _lastDown)
        {
            _events.Add(TapeEvent.Pointer(frame, x, y, pressed == 1));
            (_lastX, _lastY, _lastDown) = (x, y, pressed);
        }

        var keys = host.Loop.Keyboard;
        int mask = 0, taps = 0;
        for (var i = 0; i < TapeKeys.Names.Count; i++)
        {
            if (keys.IsFed(TapeKeys.Names[i]))
                mask |= 1 << i;
            if (keys.IsTapped(TapeKeys.Names[i]))
                taps |= 1 << i;
        }
        if (taps != 0)
            _events.Add(TapeEvent.Press(frame, taps));
        _heldAtStart &= mask;
        mask &= ~_heldAtStart;
        if (mask != _lastKeys)
        {
            _events.Add(TapeEvent.Keys(frame, mask));
            _lastKeys = mask;
        }

        var paused = host.Loop.AppPaused && RaceControls.PauseOnFocusLoss;
        if (paused != _lastPaused)
        {
            _events.Add(TapeEvent.Focus(frame, paused));
            _lastPaused = paused;
        }
        _ticks.Add((ushort)ticks);
        if (_ticks.Count >= RaceTapeFormat.MaxFrames || _events.Count >= RaceTapeFormat.MaxEvents)
            _recording = false;
    }

    /// <summary>The screen position of a tape's pointer position, as the loop is fed it both live and in a re-run.</summary>
    public static Vector2 Position(int x, int y) => new Vector2(x, y) / RaceTapeFormat.PositionScale;

    /// <summary>Starts a tape when a level has just been shown and ends it when the result panel shows.</summary>
    public void AfterFrame(EngineHost host)
    {
        _manager ??= host.Scenes.FindFirst<GameManager>();
        if (_manager is null)
            return;
        if (!ReferenceEquals(_manager.gameScene, _scene))
        {
            _scene = _manager.gameScene;
            _recording = false;
            if (_scene != null)
                Begin(host);
            return;
        }
        if (!_recording)
            return;
        if (!_areaKnown)
            FindArea(host);
        if (_manager.gameState.Value == GameState.GameFinish && ResultPanelProbe.ShownResult(host) is { } word)
            Finish(word == nameof(UIGameFinishPanel.ResultType.Success) ? TapeOutcome.Success : TapeOutcome.UnLucky);
    }

    /// <summary>Ends the tape under way as a race that outlasted its limit; null when none is under way.</summary>
    public RaceTape? FinishTimeout() => _recording ? Finish(TapeOutcome.Timeout) : null;

    private void Begin(EngineHost host)
    {
        _ticks.Clear();
        _events.Clear();
        _recording = true;
        _start = host.Loop.CaptureClocks();
        _level = PlayerPrefsManager.currentLevel.value;
        _screen = new TapeScreen(Math.Clamp(Screen.Width, 1, RaceTapeFormat.MaxScreenSide), Math.Clamp(Screen.Height, 1, RaceTapeFormat.MaxScreenSide), 0, 0, 0, 0);
        _areaKnown = false;
        _lastX = NotYet;
        _lastKeys = 0;
        _heldAtStart = TapeKeys.AllMask;
        _pointerHeldAtStart = host.Loop.Pointer.FedDown;
        _lastPaused = false;
    }

    private void FindArea(EngineHost host)
    {
        var panel = host.Scenes.FindFirst<UIGamePlayerInputPanel>();
        if (panel is null || !StrokeScript.TryGetArea(panel, out var min, out var max))
            return;
        _screen = _screen with { AreaMinX = min.X, AreaMinY = min.Y, AreaMaxX = max.X, AreaMaxY = max.Y };
        _areaKnown = true;
    }

    private RaceTape Finish(TapeOutcome outcome)
    {
        _recording = false;
        var assets = EngineHost.Current.AssetRoot;
        var tape = new RaceTape
        {
            Level = _level,
            LevelHash = RaceRules.LevelHash(assets, _level, out _) ?? 0,
            RulesHash = RaceRules.RulesHash(assets),
            Screen = _screen,
            StartClock = new TapeClock(_start.Time, _start.FixedTime, _start.UnscaledTime, _start.StepRemainder, _start.FrameCount),
            FrameTicks = _ticks.ToArray(),
            Events = _events.ToArray(),
            Result = new TapeResult(outcome, PlayerPrefsManager.increaseGold.value, _manager!.RaceSeconds, _ticks.Count, RaceStateHash.Of(_manager)),
        };
        Last = tape;
        Finished?.Invoke(tape);
        return tape;
    }
}
