using System.Numerics;
using Engine;
using Engine.UI;
using Game.Flow;
using Game.Races;
using Game.UI;
using Game.UI.Strokes;

namespace Desktop.Bench.Session;

/// <summary>
/// Plays a whole session through the real pointer, as a player would: a while in the hall, a stroke that starts
/// the race, the result, then the result panel's Next button, a second race, its Retry button and a third race.
/// Every stage must move on within <see cref="StageLimitSeconds"/> of game time, so the run always ends.
/// </summary>
public sealed class SessionScript
{
    /// <summary>Frames spent in the hall, and looking at a shown result, before the script acts.</summary>
    public const int LookFrames = 30;

    /// <summary>Game seconds a stage may last before the script gives up.</summary>
    public const float StageLimitSeconds = 150f;

    // The button pressed on each race's result panel; null ends the session there.
    private static readonly (string Name, Func<UIGameFinishPanel, UIButton?> Button)?[] AfterRace =
    [
        ("Next", static p => p.nextLevelBtn),
        ("Retry", static p => p.tryAgainBtn),
        null,
    ];

    private readonly IReadOnlyList<Vector2> _stroke;
    private readonly RaceWatcher _watcher;
    private readonly Vector2[] _corners = new Vector2[4];
    private StageKind _stage = StageKind.WaitingForHall;
    private float _stageSince;
    private int _framesInStage;
    private float? _levelShownAt;
    private StrokeDriver? _driver;
    private Vector2 _press;
    private int _pressFrames;

    /// <param name="stroke">The stroke drawn to start each race, in the drawing area's own coordinates.</param>
    /// <param name="watcher">The game's race watcher (polled by the session after every frame).</param>
    public SessionScript(IReadOnlyList<Vector2> stroke, RaceWatcher watcher)
    {
        _stroke = stroke;
        _watcher = watcher;
    }

    /// <summary>Races begun so far (1 to 3).</summary>
    public int Race { get; private set; } = 1;

    /// <summary>Where the session is, for the frame report: "hall", "race", "result" with the race and level.</summary>
    public string Stage => $"{StageName} {Race} L{_watcher.Level}";

    /// <summary>What the script did or saw in the current frame (a stroke begun, a button pressed, a level shown); empty otherwise.</summary>
    public string Happened { get; private set; } = "";

    /// <summary>True once the third race's result has been looked at.</summary>
    public bool Done => _stage == StageKind.Done;

    /// <summary>Why the session could not go on; null while it can.</summary>
    public string? Failure { get; private set; }

    /// <summary>True from the first hall shown to the last result shown: the stretch the frame target covers.</summary>
    public bool InSession => _stage is not (StageKind.WaitingForHall or StageKind.Done);

    private string StageName => _stage switch
    {
        StageKind.WaitingForHall or StageKind.Hall => "hall",
        StageKind.Drawing or StageKind.Racing => "race",
        StageKind.Done => "done",
        _ => "result",
    };

    /// <summary>Notes what the frame just run showed; call after every frame, once the race watcher was polled.</summary>
    public void AfterFrame()
    {
        if (_watcher.LevelShownAt is not float shown || shown == _levelShownAt)
            return;
        _levelShownAt = shown;
        Note($"level {_watcher.Level} shown");
        if (_stage is StageKind.WaitingForHall or StageKind.Pressing)
            Enter(StageKind.Hall);
    }

    /// <summary>Acts for the coming frame; call before every frame, after the window's own input was fed.</summary>
    public void BeforeFrame(EngineHost host)
    {
        Happened = "";
        _framesInStage++;
        if (_stage != StageKind.Done && Clock.Time - _stageSince > StageLimitSeconds)
        {
            Failure = $"the session stuck at {Stage} ({_stage}) for {StageLimitSeconds:0} game seconds";
            Enter(StageKind.Done);
            return;
        }

        switch (_stage)
        {
            case StageKind.Hall when _framesInStage > LookFrames:
                _driver = new StrokeDriver(_stroke);
                Enter(StageKind.Drawing);
                Note($"stroke of race {Race} begun");
                _driver.FeedNext(host.Loop.Pointer);
                break;
            case StageKind.Drawing:
                _driver!.FeedNext(host.Loop.Pointer);
                if (_driver.IsDone)
                    Enter(StageKind.Racing);
                break;
            case StageKind.Racing when ResultPanelProbe.ShownResult(host) is { } result:
                Note($"result shown: {result}");
                Enter(StageKind.Result);
                break;
            case StageKind.Result when _framesInStage > LookFrames:
                Press(host);
                break;
            case StageKind.Pressing:
                // Down for two frames, then up: a press and a release inside one frame is never a click.
                host.Loop.Pointer.Feed(_press, ++_pressFrames <= 2);
                break;
        }
    }

    private void Press(EngineHost host)
    {
        if (AfterRace[Race - 1] is not { } next)
        {
            Enter(StageKind.Done);
            return;
        }
        var panel = host.Scenes.FindFirst<UIGameFinishPanel>();
        var rect = panel is null ? null : next.Button(panel)?.Owner.GetComponent<UIRect>();
        if (rect is null || !rect.GetScreenCorners(_corners))
        {
            Failure = $"no {next.Name} button on the result panel of race {Race}";
            Enter(StageKind.Done);
            return;
        }
        _press = (_corners[0] + _corners[1] + _corners[2] + _corners[3]) / 4f;
        _pressFrames = 0;
        host.Loop.Pointer.Feed(_press, false);
        Note($"{next.Name} pressed");
        Race++;
        Enter(StageKind.Pressing);
    }

    private void Enter(StageKind stage)
    {
        _stage = stage;
        _stageSince = Clock.Time;
        _framesInStage = 0;
    }

    private void Note(string what) => Happened = Happened.Length == 0 ? what : $"{Happened}, {what}";

    private enum StageKind
    {
        WaitingForHall,
        Hall,
        Drawing,
        Racing,
        Result,
        Pressing,
        Done,
    }
}
