using System.Numerics;
using Game.Cameras;
using Game.Tests.Support;

namespace Game.Tests;

public sealed class RaceCameraTests
{
    [Fact]
    public void TheRaceCameraAimsBetweenTheRunnersAndPullsBackAsTheyDrawApart()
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
        Assert.True(Vector3.Distance((player + ai) / 2f, target.Transform.Position) < 1e-4f);
        var gap = player.Z - ai.Z;
        Assert.True(gap > target.closeGap);
        var zoom = Math.Min(target.maxZoom, 1f + (gap - target.closeGap) / target.gapPerZoom);
        Assert.True(Vector3.Distance(target.baseOffset * zoom, camera.FollowOffset) < 0.05f);
    }
}
