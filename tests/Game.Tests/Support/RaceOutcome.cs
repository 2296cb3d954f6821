using Game.Flow;
using Game.Prefs;

namespace Game.Tests.Support;

/// <summary>How one unattended race ended: the result, the game time from the stroke to the player's arrival, and the gold.</summary>
internal sealed record RaceOutcome(int Level, string Stroke, string Result, float RaceSeconds, int Gold, float AiSeconds)
{
    public const string Success = "Success";
    public const string UnLucky = "UnLucky";
    public const string Timeout = "Timeout";

    /// <summary>Plays level <paramref name="level"/> (1-based) with one canonical stroke drawn at the start.</summary>
    public static RaceOutcome Play(int level, string stroke, float maxSeconds = Race.MaxRaceSeconds)
    {
        using var race = new Race(level);
        race.Draw(stroke);
        var start = race.Time;
        var aiSeconds = float.NaN;
        var finished = race.RunUntil(() =>
        {
            if (float.IsNaN(aiSeconds) && race.Ai.isFinish)
                aiSeconds = race.Time - start;
            return race.State == GameState.GameFinish;
        }, maxSeconds);
        var result = !finished ? Timeout : race.Manager.finishCount.Value == 1 ? Success : UnLucky;
        return new RaceOutcome(level, stroke, result, race.Time - start, PlayerPrefsManager.increaseGold.value, aiSeconds);
    }
}
