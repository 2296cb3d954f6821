using System.Numerics;
using Engine;
using Engine.Settings;
using Engine.Templates;
using Engine.Testing;
using Game.Flow;
using Game.Prefs;
using Game.Runners;
using Game.UI.Strokes;

namespace Game.Balance;

/// <summary>
/// Plays one level headless with a <see cref="RacePlan"/>: the game starts from its start scene, the plan's
/// first stroke is drawn through the drawing panel with the pointer, as a mouse draws it, and starts the race;
/// its second (if any) is drawn once the player's runner has covered the plan's share of the way, and a
/// hint-follower draws the hinted stroke whenever a stuck hint shows. The race runs until the player arrives or
/// the limit passes. Each race has an engine host of its own. With <c>direct</c> the shapes are handed to the
/// runner instead, on the physics step, which keeps a race the same at any frame length.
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
        int seed = 12345, Action<float, Vector3, Vector3>? trace = null, bool direct = false)
    {
        using var host = new TestHost(frameTime, assetRoot: assetRoot, seed: seed);
        // Strokes are the same in any window; the portrait reference keeps the panel's layout as the game's. The
        // screen is the race's own host's, so nothing outside the race changes.
        Screen.SetSize(540, 960);
        return Race(host, level, plan, maxSeconds, frameTime, trace, direct);
    }

    private static PlanOutcome Race(TestHost host, int level, RacePlan plan, float maxSeconds, float frameTime,
        Action<float, Vector3, Vector3>? trace, bool direct)
    {
        SettingsStore.Current.SetInt("currentLevel", level);
        if (!host.Host.Scenes.LoadFile(StartScene))
            throw new InvalidOperationException($"{StartScene} did not load");
        // The scene is built at the end of the first frame, its start object switches level before the second,
        // and the level's runners set up and open the drawing panel before the third.
        host.Step(3);
        var manager = GameManager.instance;
        var root = manager.gameScene?.Owner ?? throw new InvalidOperationException($"level {level} was not instantiated");
        var player = root.GetComponentInChildren<PlayerInput>() ?? throw new InvalidOperationException($"level {level} has no player runner");
        var ai = root.GetComponentInChildren<AIInput>() ?? throw new InvalidOperationException($"level {level} has no AI runner");
        var watch = player.GetComponent<StuckWatch>();
        var springSpace = GameDataManager.instance.gameData?.springSpace ?? 1;

        var start = Clock.Time;
        var switchZ = player.Transform.Position.Z + plan.SwitchAt * player.maxDistance;
        StrokeSchedule? schedule = null;
        if (!direct)
        {
            schedule = new StrokeSchedule(Points(plan.First)) { FollowHints = plan.FollowHints };
            if (plan.Second is { } then)
                schedule.Then(Points(then), new StrokeMoment(StrokeMomentKind.Share, plan.SwitchAt));
        }
        else
            Draw(player, plan.First, springSpace);
        if (direct && plan.Second is { } second)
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
            if (manager.gameState.Value == GameState.Hall)
                start = Clock.Time;
            schedule?.FeedNext(host.Host);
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

    /// <summary>Hands the bank's stroke <paramref name="stroke"/> to the player's runner, as a finished stroke does.</summary>
    public static void Draw(PlayerInput player, string stroke, int springSpace)
    {
        var shape = StrokeShape.FromArea(Points(stroke), springSpace);
        player.UpdateSpringData(shape.Points, shape.Forward, shape.Up);
    }

    private const string StartScene = "Resources/Scenes/Start.scene";

    private static IReadOnlyList<Vector2> Points(string stroke) =>
        StrokeBank.Points(stroke) ?? throw new ArgumentException($"no stroke '{stroke}' in the bank", nameof(stroke));
}
