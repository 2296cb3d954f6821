using System.Numerics;
using Engine;
using Engine.Settings;
using Engine.Testing;
using Game.Flow;
using Game.Prefs;
using Game.Runners;
using Game.UI.Strokes;

namespace Game.Balance;

/// <summary>
/// Plays one level headless with a <see cref="RacePlan"/>: the level is shown, the plan's first stroke starts
/// the race, its second (if any) is drawn once the player's runner has covered the plan's share of the way, and
/// the race runs until the player arrives or the limit passes. Each race has an engine host of its own.
/// </summary>
public static class PlanRace
{
    /// <summary>Frame time of a balance race: one physics step a frame.</summary>
    public const float FrameTime = 0.02f;

    /// <summary>Game seconds after which a race counts as a time-out.</summary>
    public const float MaxSeconds = 180f;

    /// <summary>Plays level <paramref name="level"/> (1-based) from the assets under <paramref name="assetRoot"/>.</summary>
    /// <param name="trace">Called once a game second with the race time and both runners' positions, for tuning.</param>
    public static PlanOutcome Play(string assetRoot, int level, RacePlan plan, float maxSeconds = MaxSeconds, float frameTime = FrameTime,
        int seed = 12345, Action<float, Vector3, Vector3>? trace = null)
    {
        using var host = new TestHost(frameTime, assetRoot: assetRoot, seed: seed);
        SettingsStore.Current.SetInt("currentLevel", level);
        new SceneObject("GameStart").AddComponent<GameStart>();
        // The first frame switches level; the level's runners set up before the second.
        host.Step(2);
        var manager = GameManager.instance;
        var root = manager.gameScene?.Owner ?? throw new InvalidOperationException($"level {level} was not instantiated");
        var player = root.GetComponentInChildren<PlayerInput>() ?? throw new InvalidOperationException($"level {level} has no player runner");
        var ai = root.GetComponentInChildren<AIInput>() ?? throw new InvalidOperationException($"level {level} has no AI runner");
        var watch = player.GetComponent<StuckWatch>();
        var springSpace = GameDataManager.instance.gameData?.springSpace ?? 1;

        Draw(player, plan.First, springSpace);
        var start = Clock.Time;
        var switchZ = player.Transform.Position.Z + plan.SwitchAt * player.maxDistance;
        if (plan.Second is { } second)
        {
            var switcher = new SceneObject("SecondStroke").AddComponent<SecondStroke>();
            switcher.Player = player;
            switcher.Stroke = second;
            switcher.SwitchZ = switchZ;
            switcher.SpringSpace = springSpace;
        }
        var aiSeconds = float.NaN;
        var frames = (int)MathF.Ceiling(maxSeconds / frameTime);
        for (var i = 0; i < frames && manager.gameState.Value != GameState.GameFinish; i++)
        {
            host.Step();
            if (float.IsNaN(aiSeconds) && ai.isFinish)
                aiSeconds = Clock.Time - start;
            if (trace is not null && (int)((Clock.Time - start) / 1f) != (int)((Clock.Time - start - frameTime) / 1f))
                trace(Clock.Time - start, player.Transform.Position, ai.Transform.Position);
        }
        var result = manager.gameState.Value != GameState.GameFinish ? PlanOutcome.Timeout
            : manager.finishCount.Value == 1 ? PlanOutcome.Success : PlanOutcome.UnLucky;
        // The race time is taken in the physics step of the arrival, so it does not depend on the frame length.
        var raceSeconds = result == PlanOutcome.Timeout ? Clock.Time - start : manager.RaceSeconds;
        return new PlanOutcome(level, plan.Name, result, raceSeconds, aiSeconds, PlayerPrefsManager.increaseGold.value,
            watch?.HintsShown ?? 0);
    }

    /// <summary>Hands the canonical stroke <paramref name="stroke"/> to the player's runner, as a finished stroke does.</summary>
    public static void Draw(PlayerInput player, string stroke, int springSpace)
    {
        var points = CanonicalStroke.Points(stroke) ?? throw new ArgumentException($"no canonical stroke '{stroke}'", nameof(stroke));
        var shape = StrokeShape.FromArea(points, springSpace);
        player.UpdateSpringData(shape.Points, shape.Forward, shape.Up);
    }
}
