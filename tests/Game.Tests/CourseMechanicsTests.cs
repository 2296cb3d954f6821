using Game.Balance;
using Game.Props;
using Game.Tests.Support;

namespace Game.Tests;

/// <summary>
/// Each course piece that shapes the bounces made on it, or moves on a timer, makes a shape's geometry a cost or
/// a gain where it stands: the costed shape is shown losing at the level's first such piece and the favoured one
/// winning there.
/// </summary>
public sealed class CourseMechanicsTests
{
    [Fact]
    public void ABouncePadThrowsALowHopperAcrossTheGapWhileAHighOneHitsTheRoofAndFallsIn()
    {
        var flat = Cross<BouncePad>(13, "line", 8f);
        var high = Cross<BouncePad>(13, "big-circle", 8f);

        Assert.True(flat.Lowest > -0.5f, $"the flat stroke fell to {flat.Lowest:0.00} in the gap after the pad");
        Assert.True(high.Lowest < -1f, $"the high stroke did not fall into the gap (lowest {high.Lowest:0.00})");
        Assert.True(flat.Seconds < high.Seconds, $"flat {flat.Seconds:0.0} s against high {high.Seconds:0.0} s over the pad and gap");
    }

    [Fact]
    public void ACrumblingFloorDropsASlowHighBouncerWhileAFastFlatOneCrosses()
    {
        var flat = Cross<CrumblingTile>(16, "full-line", 10f);
        var slow = Cross<CrumblingTile>(16, "tall", 10f);

        Assert.True(flat.Lowest > -0.5f, $"the fast flat stroke fell through to {flat.Lowest:0.00}");
        Assert.True(slow.Lowest < -1f, $"the slow tall stroke did not fall through (lowest {slow.Lowest:0.00})");
        Assert.True(flat.Seconds < slow.Seconds);
    }

    [Fact]
    public void RoughGroundLetsOnlyASpikyShapeKeepItsStride()
    {
        // Off the rough ground the two are about as fast; on it only the zigzag grips.
        var line = Cross<RoughGround>(22, "full-line", 20f);
        var zigzag = Cross<RoughGround>(22, "zigzag-100", 20f);

        Assert.InRange(line.Before, zigzag.Before * 0.8f, zigzag.Before * 1.25f);
        Assert.True(zigzag.Seconds < line.Seconds * 0.6f, $"zigzag {zigzag.Seconds:0.0} s against line {line.Seconds:0.0} s over the rough ground");
    }

    [Fact]
    public void AForwardBeltCarriesASlowShapeFurtherThanItsOwnStride()
    {
        // Over the same distance on the open run before the belt and on the belt.
        var tall = Cross<Conveyor>(19, "tall", 14f);
        var open = Cross<Conveyor>(19, "tall", 14f, offset: -15f);

        Assert.True(tall.Seconds < open.Seconds * 0.75f, $"tall on the belt {tall.Seconds:0.0} s against {open.Seconds:0.0} s on the open run");
    }

    [Fact]
    public void ASlidingWallKnocksBackALowHopperInItsLaneButNotOneThatGoesOverIt()
    {
        var (lowKnocks, lowPassed) = PastFirstWall("full-line");
        var (highKnocks, highPassed) = PastFirstWall("full-area");

        Assert.True(lowPassed, "the low hopper was held at the wall past its patience");
        Assert.True(lowKnocks > 0, "the low hopper was never knocked back");
        Assert.True(highPassed);
        Assert.Equal(0, highKnocks);
    }

    [Theory]
    [InlineData("full-line", 0, 0)]
    [InlineData("line", 0, 0)]
    [InlineData("square", 1, 1)]
    [InlineData("tall", 0, 0)]
    [InlineData("tall-030", 1, 1)]
    [InlineData("big-circle", 2, 2)]
    [InlineData("full-area", 2, 2)]
    [InlineData("zigzag", 3, 99)]
    [InlineData("zigzag-060", 3, 99)]
    [InlineData("zigzag-100", 3, 99)]
    public void TeethAreCountedFromWhereTheSpringsAre(string stroke, int least, int most)
    {
        using var race = new Race(22);
        PlanRace.Draw(race.Player, stroke, 2);

        var teeth = SpringGeometry.Teeth(race.Player);
        Assert.InRange(teeth, least, most);
    }

    /// <summary>
    /// Races <paramref name="stroke"/> on <paramref name="level"/> from the start and watches the player over the
    /// <paramref name="length"/> metres from the level's first piece carrying <typeparamref name="T"/> (shifted by
    /// <paramref name="offset"/>): seconds to reach it, seconds over it, and the lowest the runner got there.
    /// </summary>
    private static (float Before, float Seconds, float Lowest) Cross<T>(int level, string stroke, float length, float offset = 0f) where T : class
    {
        using var race = new Race(level);
        var pieces = new List<T>();
        race.Scene.Owner.GetComponentsInChildren(pieces);
        var from = pieces.Select(p => ((Engine.Component)(object)p).Transform.Position.Z).Min() + offset;
        // A piece is placed at its centre: start from its near end.
        if (offset == 0f && pieces[0] is Engine.Component { } first && first.GetComponent<Engine.Physics.BoxCollider>() is not null)
            from -= first.Transform.LossyScale.Z / 2f;
        PlanRace.Draw(race.Player, stroke, 2);
        var start = race.Time;
        Assert.True(race.RunUntil(() => race.Player.Transform.Position.Z >= from, 60f), $"{stroke} did not reach the piece on level {level}");
        var reached = race.Time;
        var lowest = float.MaxValue;
        Assert.True(race.RunUntil(() =>
        {
            var p = race.Player.Transform.Position;
            lowest = MathF.Min(lowest, p.Y);
            return p.Z >= from + length;
        }, 60f), $"{stroke} did not get over the piece on level {level}");
        return (reached - start, race.Time - reached, lowest);
    }

    private static (int Knocks, bool Passed) PastFirstWall(string stroke)
    {
        using var race = new Race(25);
        var walls = new List<MovingWall>();
        race.Scene.Owner.GetComponentsInChildren(walls);
        var wall = walls.MinBy(w => w.Transform.Position.Z)!;
        PlanRace.Draw(race.Player, stroke, 2);
        Assert.True(race.RunUntil(() => race.Player.Transform.Position.Z > wall.Transform.Position.Z - 3f, 90f), $"{stroke} did not reach the first sliding wall");
        var knocks = 0;
        // Held at most for the wall's patience after its first knock, and one trip of the panel.
        var passed = race.RunUntil(() =>
        {
            // A knock sets the runner just before the panel's plane, moving back at the wall's knock-back speed.
            if (race.Player.myRigidBody!.Velocity.Z == -wall.knockBack)
                knocks++;
            return race.Player.Transform.Position.Z > wall.Transform.Position.Z + 1f;
        }, wall.patience + wall.period + 1f);
        return (knocks, passed);
    }
}
