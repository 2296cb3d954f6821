using Game.Balance;
using Game.Tests.Support;

namespace Game.Tests;

/// <summary>The same shapes on the same level give the same race at 50 frames a second and at 8.</summary>
public sealed class FrameRateTests
{
    // Level 25: spinners, then sheer walls that sink for a runner held at them, all moved on the physics step.
    [Theory]
    [InlineData(25, "zigzag")]
    [InlineData(14, "big-circle>line@50")]
    public void ARaceEndsTheSameAtAnyFrameLength(int level, string plan)
    {
        var smooth = PlanRace.Play(GameAssets.Root, level, RacePlan.Parse(plan)!, frameTime: 0.02f, direct: true);
        var choppy = PlanRace.Play(GameAssets.Root, level, RacePlan.Parse(plan)!, frameTime: 0.125f, direct: true);

        Assert.NotEqual(PlanOutcome.Timeout, smooth.Result);
        Assert.Equal(smooth.Result, choppy.Result);
        Assert.Equal(smooth.RaceSeconds, choppy.RaceSeconds, 0.02f);
    }
}
