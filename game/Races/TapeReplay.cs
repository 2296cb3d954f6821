using Engine;
using Engine.Templates;
using Game.Flow;
using Game.Prefs;
using Game.UI;
using OxBasic.Wire.Races;

namespace Game.Races;

/// <summary>
/// Re-runs a race tape headless on a host of its own: the start scene on the tape's level and screen, the clocks
/// set as they stood when the level was shown, then each frame of the tape with its input fed through the same
/// path as a live pointer, until the result panel shows or the tape ends.
/// </summary>
public static class TapeReplay
{
    /// <summary>The scene the game starts in.</summary>
    public const string StartScene = "Resources/Scenes/Start.scene";

    /// <summary>Frames the start scene may take to show the level.</summary>
    internal const int MaxStartFrames = 10;

    /// <summary>Refuses a tape whose level or rules differ from this build's, naming both; null when they agree.</summary>
    public static TapeError? CheckIdentity(RaceTape tape, string assetRoot)
    {
        var level = RaceRules.LevelHash(assetRoot, tape.Level, out var error);
        if (level is null)
            return new TapeError("level", $"the tape's level {tape.Level} does not exist in this build ({error})");
        var rules = RaceRules.RulesHash(assetRoot);
        if (level != tape.LevelHash || rules != tape.RulesHash)
            return new TapeError(level != tape.LevelHash ? "level" : "rules",
                $"the tape was recorded on level {tape.Level} with template {tape.LevelHash:x16} under rules {tape.RulesHash:x16}; " +
                $"this build has level {tape.Level} as template {level:x16} under rules {rules:x16} (rules version {RaceRules.Version})");
        return null;
    }

    /// <summary>Runs <paramref name="tape"/> from the assets under <paramref name="assetRoot"/>; refused when its identity differs or it lasts longer than <paramref name="maxGameSeconds"/>.</summary>
    public static ReplayResult Run(RaceTape tape, string assetRoot, double maxGameSeconds)
    {
        if (CheckRunnable(tape, assetRoot, maxGameSeconds) is { } refused)
            return Refuse(refused);

        using var race = new RaceHost(assetRoot);
        return Play(race.Host, tape);
    }

    /// <summary>Refuses <paramref name="tape"/> before running when its identity differs or it is too long; null when it may run.</summary>
    internal static TapeError? CheckRunnable(RaceTape tape, string assetRoot, double maxGameSeconds)
    {
        if (CheckIdentity(tape, assetRoot) is { } refused)
            return refused;
        return tape.Seconds > maxGameSeconds
            ? new TapeError("long", FormattableString.Invariant($"the tape lasts {tape.Seconds:0.0} game seconds; races are checked up to {maxGameSeconds:0.0}"))
            : null;
    }

    internal static ReplayResult Play(EngineHost host, RaceTape tape)
    {
        Screen.SetSize(tape.Screen.Width, tape.Screen.Height);
        PlayerPrefsManager.currentLevel.value = tape.Level;
        RaceControls.PauseOnFocusLoss = true;
        if (!host.Scenes.LoadFile(StartScene))
            return Refuse(new TapeError("start", "the start scene does not load"));
        GameManager? manager = null;
        for (var i = 0; i < MaxStartFrames && manager?.gameScene == null; i++)
        {
            host.RunFrame(1f / 60f);
            manager ??= host.Scenes.FindFirst<GameManager>();
        }
        if (manager?.gameScene == null)
            return Refuse(new TapeError("start", $"level {tape.Level} was not shown"));
        return Feed(host, manager, tape);
    }

    /// <summary>Plays the tape's frames on <paramref name="host"/>, whose level was just shown, from the tape's clocks to the result panel.</summary>
    internal static ReplayResult Feed(EngineHost host, GameManager manager, RaceTape tape)
    {
        var c = tape.StartClock;
        host.Loop.RestoreClocks(new LoopClocks(c.Time, c.FixedTime, c.UnscaledTime, c.StepRemainder, c.FrameCount));
        using var watcher = new RaceWatcher();
        watcher.Poll(host);
        var pointer = host.Loop.Pointer;
        var keys = host.Loop.Keyboard;
        var next = 0;
        var events = tape.Events;
        for (var frame = 0; frame < tape.FrameTicks.Count; frame++)
        {
            for (; next < events.Count && events[next].Frame == frame; next++)
            {
                var e = events[next];
                switch (e.Kind)
                {
                    case TapeEventKind.Pointer:
                        pointer.Feed(TapeRecorder.Position(e.X, e.Y), e.Value != 0);
                        break;
                    case TapeEventKind.Keys:
                        for (var k = 0; k < TapeKeys.Names.Count; k++)
                            keys.Feed(TapeKeys.Names[k], (e.Value & (1 << k)) != 0);
                        break;
                    case TapeEventKind.Press:
                        for (var k = 0; k < TapeKeys.Names.Count; k++)
                            if ((e.Value & (1 << k)) != 0)
                                keys.FeedPress(TapeKeys.Names[k]);
                        break;
                    case TapeEventKind.Focus:
                        host.Loop.SetPaused(e.Value != 0);
                        break;
                }
            }
            host.RunFrame(tape.FrameTicks[frame] / (float)RaceTapeFormat.TickRate);
            if (manager.gameState.Value == GameState.GameFinish && ResultPanelProbe.ShownResult(host) is { } word)
            {
                var outcome = word == nameof(UIGameFinishPanel.ResultType.Success) ? TapeOutcome.Success : TapeOutcome.UnLucky;
                return Seen(host, manager, watcher, outcome, frame + 1);
            }
        }
        return Seen(host, manager, watcher, TapeOutcome.Timeout, tape.FrameTicks.Count);
    }

    private static ReplayResult Seen(EngineHost host, GameManager manager, RaceWatcher watcher, TapeOutcome outcome, int frames)
    {
        var seen = new TapeResult(outcome, PlayerPrefsManager.increaseGold.value, manager.RaceSeconds, frames, RaceStateHash.Of(manager));
        var watched = watcher.ArrivedAt - watcher.RaceStartedAt;
        return new ReplayResult(null, seen, watched, host.Clock.FrameCount);
    }

    internal static ReplayResult Refuse(TapeError error) => new(error, default, null, 0);
}
