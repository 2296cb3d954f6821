/*
 * Checks how a drawn shape becomes springs and forces on a runner, how landings turn those forces
 * into bounces, and how the finish order decides who wins. A Race sets up the whole scene; drawing
 * a stroke releases the runners, and the tests then step the host or run until a condition holds.
 * A shape's forces are stored when it is drawn and clamped only at the next bounce, so the moment
 * at which a force is read matters. Several tests turn a force into a speed by multiplying it by
 * the 0.02 s step.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Flow;
using Game.Props;
using Game.Springs;
using Game.Tests.Support;

namespace Game.Tests;

public sealed class RunnerTests
{
    [Fact]
    public void TheFirstShapeBuildsTheSpringsThenStartsTheRaceAndFreesBothRunners()
    {
        using var race = new Race();
        var shape = CanonicalStrokes.Shape("circle", 2);

        race.Draw(shape);

        Assert.Equal(GameState.Playing, race.State);
        Assert.False(race.Player.myRigidBody!.IsKinematic);
        Assert.False(race.Ai.myRigidBody!.IsKinematic);
        // A spring spans two neighbouring points, so n points give n - 1 springs.
        Assert.Equal(shape.Points.Count - 1, race.Player.springObjs.Count);
        Assert.All(race.Player.springObjs, s => Assert.Same(race.Player.springCentreObj!.Transform, s.Transform.Parent));
        Assert.Equal(400f * shape.Forward, race.Player.forwardForce);
        Assert.Equal(400f * shape.Up, race.Player.upForce);
    }

    [Fact]
    public void ASecondShapeDuringTheRaceReshapesWithoutChangingTheState()
    {
        using var race = new Race();
        race.Draw("circle");
        race.Host.RunSeconds(2f);
        var oldSprings = race.Player.springObjs.ToList();
        var pool = SpringManager.instance.objectPool;
        // Counted before the redraw, as the new shape both returns springs to the pool and takes
        // some from it.
        var idleBefore = pool.Count;

        var tall = race.Draw("tall");

        Assert.Equal(GameState.Playing, race.State);
        Assert.Equal(tall.Points.Count - 1, race.Player.springObjs.Count);
        // With 10 old springs and 6 new ones, for example, the pool ends up 4 larger.
        Assert.Equal(idleBefore + oldSprings.Count - race.Player.springObjs.Count, pool.Count);
        // Springs that went back to the pool are hidden by a zero scale. Reused ones are left out,
        // since they are visible again.
        Assert.All(oldSprings.Except(race.Player.springObjs), s => Assert.Equal(Vector3.Zero, s.Transform.LocalScale));
        // The tall shape has no forward force of its own, and the lower limit is applied only at
        // the bounce, so 0 is still stored here.
        Assert.Equal(0f, race.Player.forwardForce);
    }

    [Fact]
    public void SpringPointsAreLaidOutAheadForRightAndAboveForUpWhateverTheRunnerFaces()
    {
        using var race = new Race();
        var player = race.Player;
        // The runner is turned a quarter so that a layout following its facing would put the
        // spring along x and fail.
        player.Transform.Rotation = EulerMath.FromEuler(0, 90, 0);
        var centre = player.springCentreObj!.Transform.Position;
        var scope = player.springHighScope;

        // The right-hand point lands 0.5 * scope ahead on z and the upper one 0.5 * scope above.
        // The single spring sits at the first and faces the second, in direction (0, 1, -1).
        player.UpdateSpringData([new(Vector3.UnitX, 0.5f), new(Vector3.UnitY, 0.5f)], 0.5f, 0.5f);

        var spring = Assert.Single(player.springObjs);
        AssertNear(centre + new Vector3(0, 0, 0.5f * scope), spring.Transform.Position);
        AssertNear(Vector3.Normalize(new Vector3(0, 1, -1)), spring.Transform.Forward);
        Assert.Equal(Vector3.One, spring.Transform.LocalScale);
    }

    [Fact]
    public void AClosedStrokeGivesARingOfSprings()
    {
        using var race = new Race();
        var circle = CanonicalStrokes.Shape("circle", 2);
        // The repeated end point closes the ring, so leaving out one spring leaves no gap.
        Assert.Equal(circle.Points[0], circle.Points[^1]);

        race.Draw(circle);

        var springs = race.Player.springObjs;
        Assert.Equal(circle.Points.Count - 1, springs.Count);
        var radius = circle.Points[0].highRatio * race.Player.springHighScope;
        var centre = race.Player.springCentreObj!.Transform.Position;
        // Ten percent either way allows for a drawn circle whose points are not all equally far
        // from the centre.
        Assert.All(springs, s => Assert.InRange(Vector3.Distance(centre, s.Transform.Position), radius * 0.9f, radius * 1.1f));
    }

    /// <summary>
    /// The coefficients are multiplied by 400 and then held between 130 and 400 forward and 120 and
    /// 400 up: 1.5 gives 600, cut to 400, while 0.5 gives 200 and stays. Negative infinity must end
    /// at the lower limits too.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 130f, 120f)]
    [InlineData(float.NegativeInfinity, float.NegativeInfinity, 130f, 120f)]
    [InlineData(1.5f, 3f, 400f, 400f)]
    [InlineData(0.5f, 0.4f, 200f, 160f)]
    public void ForcesAreStoredUnclampedAndClampedAtTheBounce(float forward, float up, float expectedForward, float expectedUp)
    {
        using var race = new Race();
        var player = race.Player;

        // Both points lie at the centre, as only the two force coefficients matter here.
        player.UpdateSpringData([new(Vector3.Zero, 0f), new(Vector3.Zero, 0f)], forward, up);
        Assert.Equal(400f * forward, player.forwardForce);
        Assert.Equal(400f * up, player.upForce);
        // Standing still at the start, the runner first moves in the step after the bounce.
        Assert.True(race.RunUntil(() => player.myRigidBody!.Velocity.Z > 0.5f, 2f));

        // The bounce writes the clamped values back, so the same fields now hold different numbers
        // than just after drawing.
        Assert.Equal(expectedForward, player.forwardForce);
        Assert.Equal(expectedUp, player.upForce);
        // The two forces act over one physics step of a 1 kg body: Δv = F·dt.
        var v = player.myRigidBody!.Velocity;
        Assert.Equal(expectedForward * 0.02f, v.Z, 0.05f);
        // Gravity takes about 0.2 off the upward speed in a step. The range accepts a reading with
        // or without that loss.
        Assert.InRange(v.Y, expectedUp * 0.02f - 9.81f * 0.02f - 0.05f, expectedUp * 0.02f + 0.05f);
    }

    [Fact]
    public void ALandingSquashBouncesAtItsLowPointAndEndsAfterAQuarterSecond()
    {
        using var race = new Race();
        var player = race.Player;
        race.Draw("line");
        var frames = new List<(bool Squash, float Vz)>();
        for (var i = 0; i < 20; i++)
        {
            // Stepping comes before recording, so frames[0] is the state after the first step.
            race.Host.Step();
            frames.Add((player.isPlayingCollisionAnim, player.myRigidBody!.Velocity.Z));
        }

        // The first frame's step finds the ground and the squash moves on with each later physics step: the
        // bounce comes in the fifth (0.1 s after the contact) and its force acts in that step; the squash ends
        // in the thirteenth (0.26 s), which may take the ground again at once.
        Assert.Equal(13, frames.TakeWhile(f => f.Squash).Count());
        Assert.False(frames[13].Squash);
        // The fifth step asks for the bounce but its speed shows only in the sixth entry: 320 *
        // 0.02 = 6.4.
        Assert.Equal(0f, frames[4].Vz);
        Assert.Equal(320f * 0.02f, frames[5].Vz, 0.05f);
    }

    [Fact]
    public void AShapeDrawnMidAirTakesEffectAtTheNextLanding()
    {
        using var race = new Race();
        var player = race.Player;
        race.Draw("zigzag");
        // Both conditions are needed, as the runner has to be clear of the ground and not in the
        // middle of a squash.
        Assert.True(race.RunUntil(() => !player.isPlayingCollisionAnim && player.Transform.Position.Y > 0.5f, 2f));
        var flying = player.myRigidBody!.Velocity.Z;

        race.Draw("tall");
        race.Host.Step(3);

        // An unchanged forward speed after three steps shows that drawing alone gives no push.
        Assert.Equal(flying, player.myRigidBody.Velocity.Z, 0.01f);
        // The next landing's squash bounces with the tall shape's forces: at its end the runner is in the air again.
        Assert.True(race.RunUntil(() => player.isPlayingCollisionAnim, 3f));
        Assert.True(race.RunUntil(() => !player.isPlayingCollisionAnim, 1f));
        // The tall shape's forward force of 0 is raised to the lower limit of 130, which gives
        // 2.6.
        Assert.Equal(130f * 0.02f, player.myRigidBody.Velocity.Z, 0.05f);
    }

    [Theory]
    [InlineData("Character", false)]
    [InlineData("Default", true)]
    public void OnlyObjectsOffTheCharacterLayerCountAsGround(string layer, bool squashes)
    {
        using var race = new Race();
        var player = race.Player;
        var platform = new SceneObject("Platform") { Layer = Layers.GetOrAdd(layer) };
        platform.Transform.Position = new Vector3(-1f, 4f, 20f);
        platform.Transform.LocalScale = new Vector3(3f, 0.5f, 3f);
        platform.AddComponent<BoxCollider>();
        // Drawing comes first because it frees the runner, which is then lifted to just over the
        // platform.
        race.Draw("line");
        player.Transform.Position = new Vector3(-1f, 4.5f, 20f);

        var landed = race.RunUntil(() => player.isPlayingCollisionAnim, 1f);

        Assert.Equal(squashes, landed);
        // The height is checked for both layers: a platform on the Character layer still carries
        // the runner, it just starts no squash.
        Assert.InRange(player.Transform.Position.Y, 3.9f, 4.6f);
    }

    [Fact]
    public void WhenThePlayerArrivesFirstItWinsAndTheAiStopsBouncingWithoutCounting()
    {
        using var race = new Race();
        race.Draw("line");

        Assert.True(race.RunToFinish());

        Assert.Equal(1, race.Manager.finishCount.Value);
        Assert.True(race.Player.isFinish);
        Assert.Equal(CharacterAnimState.Win, race.Player.characterAnim!.myAnimator!.CurrentStateHash);
        Assert.False(race.Ai.isFinish);
        // Three more seconds give the AI time to arrive or bounce again if it had not been
        // stopped.
        race.Host.RunSeconds(3f);
        Assert.False(race.Ai.isPlayingCollisionAnim);
        Assert.False(race.Ai.isFinish);
        Assert.Equal(1, race.Manager.finishCount.Value);
    }

    [Fact]
    public void WhenTheAiArrivesFirstItWinsAndTheRaceGoesOnUntilThePlayerLoses()
    {
        using var race = new Race();
        // This stroke makes the player slow enough for the AI to arrive first.
        race.Draw("small-circle");

        Assert.True(race.RunUntil(() => race.Ai.isFinish, Race.MaxRaceSeconds));

        Assert.Equal(1, race.Manager.finishCount.Value);
        Assert.Equal(CharacterAnimState.Win, race.Ai.characterAnim!.myAnimator!.CurrentStateHash);
        // The AI's arrival alone must not end the race; only the player's does.
        Assert.Equal(GameState.Playing, race.State);
        Assert.True(race.RunToFinish());
        Assert.Equal(2, race.Manager.finishCount.Value);
        Assert.Equal(CharacterAnimState.Lose, race.Player.characterAnim!.myAnimator!.CurrentStateHash);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
