/*
 * Checks where the race camera looks and how far back it stands, by working out the same figures
 * from the runners' positions. A line stroke starts the race, one step gives the resting offset,
 * and eight seconds let the runners draw apart before the target and zoom are compared.
 */
using System.Numerics;
using Game.Cameras;
using Game.Tests.Support;

namespace Game.Tests;

public sealed class RaceCameraTests
{
    [Fact]
    public void TheRaceCameraAimsAtThePlayerLeaningTowardsTheAi_AndPullsBackAsTheyDrawApart()
    {
        using var race = new Race();
        var target = race.Scene.Owner.GetComponentInChildren<RaceCameraTarget>()!;
        var camera = race.Scene.cV1!;
        race.Draw("line");
        race.Host.Step();
        Assert.Equal(target.baseOffset, camera.FollowOffset);

        race.Host.RunSeconds(8f);

        var player = race.Player.Transform.Position;
        var ai = race.Ai.Transform.Position;
        // The lean follows the AI's lead or lag along z but is held within maxLean, so the player
        // stays near the aim point.
        var ahead = Math.Clamp((ai.Z - player.Z) * target.lean, -target.maxLean, target.maxLean);
        var expected = new Vector3((player.X + ai.X) / 2f, player.Y, player.Z + ahead);
        Assert.True(Vector3.Distance(expected, target.Transform.Position) < 1e-4f);
        Assert.True(MathF.Abs(target.Transform.Position.Z - player.Z) <= target.maxLean + 1e-4f);
        var gap = MathF.Abs(player.Z - ai.Z);
        // Without a gap beyond closeGap the zoom would stay at 1 and the next check would prove
        // nothing.
        Assert.True(gap > target.closeGap);
        // A gap of closeGap + gapPerZoom gives a zoom of 2, unless maxZoom is lower.
        var zoom = Math.Min(target.maxZoom, 1f + (gap - target.closeGap) / target.gapPerZoom);
        Assert.True(Vector3.Distance(target.baseOffset * zoom, camera.FollowOffset) < 0.05f);
    }
}
