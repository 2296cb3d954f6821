using System.Numerics;
using Engine;
using Engine.Assets;
using Game.Flow;
using Game.Prefs;
using OxBasic.Wire.Races;

namespace Game.Races;

/// <summary>
/// Re-runs tapes one after another on one host that stays up between them: the game's own retry switches to each
/// tape's level, so the game's set-up, its panels and what levels share stay loaded, and only the level is built
/// again. Input, pause, screen and the player's stored gold are put back as a fresh host has them first. A tape
/// the warm host does not see as claimed is run again on a fresh host, whose answer is final, so a warm host
/// never refuses a race that a fresh one accepts. One per thread: the host belongs to the thread that made it.
/// </summary>
public sealed class WarmReplayHost : IDisposable
{
    private readonly string _assetRoot;
    private readonly int _racesPerHost;
    private RaceHost? _race;
    private GameManager? _manager;
    private int _startGold;
    private int _racesOnHost;

    /// <param name="assetRoot">The assets to run on.</param>
    /// <param name="racesPerHost">Races before the host is made anew, so that nothing a race leaves behind can pile up.</param>
    public WarmReplayHost(string assetRoot, int racesPerHost = 200)
    {
        _assetRoot = assetRoot;
        _racesPerHost = Math.Max(1, racesPerHost);
    }

    /// <summary>Tapes re-run on a fresh host because the warm host saw something else than claimed.</summary>
    public int FreshReruns { get; private set; }

    /// <summary>Tapes that ran on a warm host (not the first race of a host).</summary>
    public int WarmRuns { get; private set; }

    /// <summary>Re-runs <paramref name="tape"/>; the result is the one a fresh host gives (see <see cref="TapeReplay.Run"/>).</summary>
    public ReplayResult Run(RaceTape tape, double maxGameSeconds)
    {
        if (TapeReplay.CheckRunnable(tape, _assetRoot, maxGameSeconds) is { } refused)
            return TapeReplay.Refuse(refused);
        if (_race is not null && _manager is not null && _racesOnHost < _racesPerHost)
        {
            var warm = RunWarm(_race.Host, _manager, tape);
            _racesOnHost++;
            WarmRuns++;
            if (warm.Matches(tape))
                return warm;
            // The warm host's view is not final: the host is dropped and the fresh run decides.
            Drop();
            FreshReruns++;
            return TapeReplay.Run(tape, _assetRoot, maxGameSeconds);
        }
        Drop();
        _race = new RaceHost(_assetRoot);
        // Every template, panel and picture the races load stays loaded: a later race reads and decodes nothing again.
        AssetLoader.Current.KeepReleased = true;
        _startGold = PlayerPrefsManager.gold.value;
        var first = TapeReplay.Play(_race.Host, tape);
        _manager = _race.Host.Scenes.FindFirst<GameManager>();
        _racesOnHost = 1;
        if (first.Refused is not null || _manager?.gameScene == null)
            Drop();
        return first;
    }

    private ReplayResult RunWarm(EngineHost host, GameManager manager, RaceTape tape)
    {
        Screen.SetSize(tape.Screen.Width, tape.Screen.Height);
        PlayerPrefsManager.currentLevel.value = tape.Level;
        PlayerPrefsManager.gold.value = _startGold;
        RaceControls.PauseOnFocusLoss = true;
        // Nothing held, nothing paused, the pointer where a fresh host has it.
        host.Loop.Pointer.Feed(Vector2.Zero, false);
        foreach (var key in TapeKeys.Names)
            host.Loop.Keyboard.Feed(key, false);
        if (host.Loop.AppPaused)
            host.Loop.SetPaused(false);
        var previous = manager.gameScene;
        host.Dispatcher.Enqueue(static _ => RaceControls.Retry(), null);
        for (var i = 0; i < TapeReplay.MaxStartFrames && (manager.gameScene == null || manager.gameScene == previous); i++)
            host.RunFrame(1f / 60f);
        if (manager.gameScene == null || manager.gameScene == previous)
            return TapeReplay.Refuse(new TapeError("start", $"level {tape.Level} was not shown"));
        return TapeReplay.Feed(host, manager, tape);
    }

    private void Drop()
    {
        _race?.Dispose();
        _race = null;
        _manager = null;
        _racesOnHost = 0;
    }

    public void Dispose() => Drop();
}
