using Engine;
using Game.Flow;
using Game.Prefs;
using R3;

namespace Game.Races;

/// <summary>
/// Follows the game's race state from outside the game: when a level is shown, when the first stroke starts
/// the race and when the player arrives (and whether first), in game seconds as the state changed.
/// </summary>
public sealed class RaceWatcher : IDisposable
{
    private GameManager? _manager;
    private IDisposable? _subscription;

    /// <summary>Game time at which the current level was shown (state Hall); null before the game started.</summary>
    public float? LevelShownAt { get; private set; }

    /// <summary>Game time of the first stroke of the current level; null before it.</summary>
    public float? RaceStartedAt { get; private set; }

    /// <summary>Game time of the player's arrival; null before it.</summary>
    public float? ArrivedAt { get; private set; }

    /// <summary>True when the player's runner arrived first; null before the arrival.</summary>
    public bool? PlayerFirst { get; private set; }

    /// <summary>The stored current level when the race started (or when the level was shown).</summary>
    public int Level { get; private set; }

    /// <summary>Why the level shown cannot be played; null while it can (or before the game started).</summary>
    public LevelProblem? Problem => _manager?.levelProblem;

    /// <summary>True from the first stroke to the player's arrival.</summary>
    public bool InRace => RaceStartedAt is not null && ArrivedAt is null;

    /// <summary>Binds to the game state once the game's state singleton exists; call after every frame.</summary>
    public void Poll(EngineHost host)
    {
        if (_manager is not null)
            return;
        var manager = host.Scenes.FindFirst<GameManager>();
        if (manager?.gameState is null)
            return;
        _manager = manager;
        _subscription = manager.gameState.Subscribe(this, static (state, self) => self.OnState(state));
    }

    public void Dispose()
    {
        _subscription?.Dispose();
        _subscription = null;
    }

    private void OnState(GameState state)
    {
        switch (state)
        {
            case GameState.Hall:
                LevelShownAt = Clock.Time;
                RaceStartedAt = ArrivedAt = null;
                PlayerFirst = null;
                Level = PlayerPrefsManager.currentLevel.value;
                break;
            case GameState.Playing:
                RaceStartedAt ??= Clock.Time;
                Level = PlayerPrefsManager.currentLevel.value;
                break;
            case GameState.GameFinish when RaceStartedAt is not null && ArrivedAt is null:
                ArrivedAt = Clock.Time;
                // The player's arrival has just been counted: first means no one arrived before.
                PlayerFirst = _manager!.finishCount.Value == 1;
                break;
        }
    }
}
