/*
 * Checks the gold pickup, the runner's animation helper and the rotating prop against real prefabs
 * in a stepped scene. Pickup tests send a gravity-free body from Toucher through a gold piece and
 * then look at the piece, its parent and the scene's top level, where the effect waits until it is
 * needed. Animation tests load the runner prefab and read the animator's state hash. Time moves
 * only when the host is stepped, so durations are counted in frames of Race.FrameTime.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Physics;
using Engine.Rendering;
using Engine.Templates;
using Engine.Testing;
using Game.Prefs;
using Game.Props;
using Game.Sound;
using Game.Tests.Support;

namespace Game.Tests;

public sealed class PropsTests : IDisposable
{
    private readonly TestHost _host = new(Race.FrameTime, assetRoot: GameAssets.Root);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("Player", 1, true)]
    [InlineData("AI", 0, true)]
    [InlineData("Untagged", 0, false)]
    public void GoldIsTakenOnceByARunnerAndOnlyThePlayerGainsIt(string tag, int gained, bool taken)
    {
        // The effect is put under the piece's parent when taken, so a holder of its own lets the
        // test count effects.
        var holder = new SceneObject("Pickups");
        var gold = Load("Resources/Game/Gold.prefab").Instantiate(holder.Transform)!;
        var piece = gold.GetComponent<Gold>()!;
        var startGold = PlayerPrefsManager.increaseGold.value;

        // At 4 units a second the body goes from z = -2 to about 2 in the second that follows,
        // passing through the piece on the way.
        var toucher = Toucher(tag, new Vector3(0f, 1.1f, -2f), new Vector3(0f, 0f, 4f));
        _host.RunSeconds(1f);

        Assert.Equal(startGold + gained, PlayerPrefsManager.increaseGold.value);
        // A taken piece stays in the scene with its collider off and its scale at zero, so it must
        // not be looked for as destroyed.
        Assert.Equal(!taken, piece.myCollider!.Enabled);
        Assert.Equal(taken ? Vector3.Zero : Vector3.One, gold.Transform.LocalScale);
        var effects = new List<ParticleSystem>();
        holder.GetComponentsInChildren(effects);
        Assert.Equal(taken ? 1 : 0, effects.Count);
        // Being past z = 1 shows that the body really crossed the piece and was not stopped by it.
        Assert.True(toucher.Transform.Position.Z > 1f);

        // A second pass takes nothing more.
        toucher.Transform.Position = new Vector3(0f, 1.1f, -2f);
        // The body keeps its velocity, so moving it back is enough for the second crossing.
        _host.RunSeconds(1f);
        Assert.Equal(startGold + gained, PlayerPrefsManager.increaseGold.value);
    }

    [Fact]
    public void TheGoldEffectAppearsWhereThePieceWasAndTheSoundPlaysForThePlayer()
    {
        var holder = new SceneObject("Pickups");
        holder.Transform.Position = new Vector3(3f, 0f, 0f);
        var gold = Load("Resources/Game/Gold.prefab").Instantiate(holder.Transform)!;
        var at = gold.Transform.Position;
        Toucher("Player", at + new Vector3(0f, 0f, -2f), new Vector3(0f, 0f, 4f));

        // Stepping ends as soon as the effect shows up, so the sound is checked while it is still
        // playing.
        Assert.True(TestRun(() => holder.GetComponentInChildren<ParticleSystem>() is not null, 1f));

        var effect = holder.GetComponentInChildren<ParticleSystem>()!;
        Assert.Same(holder.Transform, effect.Transform.Parent);
        Assert.Equal(at, effect.Transform.Position);
        // The pickup plays through the game's audio manager, which the sound setting governs.
        Assert.True(GameSounds.Manager.IsPlaying(GameSounds.Gold));
        Assert.False(gold.GetComponent<Gold>()!.audioSource!.IsPlaying);
    }

    [Fact]
    public void ThePiecesEffectWaitsOutsideTheLevelPlaysOnceTakenAndGoesWithAnUntakenPiece()
    {
        var level = new SceneObject("Level");
        var taken = Load("Resources/Game/Gold.prefab").Instantiate(level.Transform)!;
        var untaken = Load("Resources/Game/Gold.prefab").Instantiate(level.Transform)!;
        untaken.Transform.Position = new Vector3(0f, 1.1f, 30f);
        // The pieces need to have run before their waiting effects can be counted.
        _host.Step(2);

        Assert.Equal(2, WaitingEffects());
        var inLevel = new List<ParticleSystem>();
        // Inactive objects are included, otherwise a hidden effect left inside the level would go
        // unnoticed.
        level.GetComponentsInChildren(inLevel, includeInactive: true);
        Assert.Empty(inLevel);

        Toucher("AI", taken.Transform.Position + new Vector3(0f, 0f, -2f), new Vector3(0f, 0f, 4f));
        // A particle count above zero shows that the effect is playing and has not merely been
        // moved into the level.
        Assert.True(TestRun(() => level.GetComponentInChildren<ParticleSystem>() is { ParticleCount: > 0 }, 1f));
        Assert.Equal(1, WaitingEffects());

        SceneObject.Destroy(untaken);
        // Destruction is given one step to finish before the untaken piece's effect is expected to
        // be gone.
        _host.Step(1);
        Assert.Equal(0, WaitingEffects());
    }

    // Inactive gold effects at the scene's top level.
    private static int WaitingEffects()
    {
        var scene = EngineHost.Current.Scenes.ActiveScene;
        var count = 0;
        for (var i = 0; i < scene.RootCount; i++)
        {
            var root = scene.GetRoot(i);
            // Destroyed roots are skipped because they may still be listed, and active ones
            // because a playing effect no longer waits.
            if (!root.IsDestroyed && !root.ActiveSelf && root.GetComponent<ParticleSystem>() is not null)
                count++;
        }
        return count;
    }

    [Fact]
    public void ARandomAnimationIsOnlyEverIdleOrTheSecondOrThirdMovement()
    {
        var anim = Runner();
        var seen = new HashSet<int>();
        // The choice is random, so many draws are needed for all three states to turn up; the set
        // comparison also fails on any fourth state.
        for (var i = 0; i < 200; i++)
        {
            anim.PlayRandomAnimation();
            seen.Add(anim.myAnimator!.CurrentStateHash);
        }

        Assert.Equal(new HashSet<int> { CharacterAnimState.Idle, CharacterAnimState.Movement_2_, CharacterAnimState.Movement_3_ }, seen);
    }

    [Fact]
    public void PlayAnimationCrossFadesForAFifthOfASecond()
    {
        var anim = Runner();
        _host.Step();

        anim.PlayAnimation(CharacterAnimState.Win);

        Assert.Equal(CharacterAnimState.Win, anim.myAnimator!.CurrentStateHash);
        // Nine frames of 0.02 s make 0.18 s, still inside the fade. The tenth reaches 0.2 s and
        // ends it.
        _host.Step(9);
        Assert.True(anim.myAnimator.IsInTransition);
        _host.Step();
        Assert.False(anim.myAnimator.IsInTransition);
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Rotate")]
    [InlineData("Movement_1")]
    [InlineData("Movement_2")]
    [InlineData("Movement_3")]
    [InlineData("Movement_4")]
    [InlineData("Movement_5")]
    [InlineData("Win")]
    [InlineData("Lose")]
    public void TheRunnersAnimatorHasEveryNamedState(string state)
    {
        // Some field names end in an underscore that the animator's state names lack, so
        // Movement_2_ is looked up as Movement_2. Trimming must not make two names equal, or
        // ToDictionary throws.
        var hashes = typeof(CharacterAnimState).GetFields().ToDictionary(f => f.Name.TrimEnd('_'), f => (int)f.GetValue(null)!);

        Assert.Equal(NameHash.Of(state), hashes[state]);
        Assert.True(Runner().myAnimator!.HasState(hashes[state]));
    }

    [Fact]
    public void RotateTurnsAHundredDegreesASecondAboutTheVerticalKeepingTheTilt()
    {
        var prop = new SceneObject("Prop");
        prop.Transform.Rotation = EulerMath.FromEuler(20f, 10f, 0f);
        prop.AddComponent<Rotate>();

        // Fifty frames of 0.02 s, the first of which also reads the starting angles.
        _host.Step(50);

        // 50 frames of 0.02 s at 100 degrees a second add 100 to the starting 10, giving 110,
        // while X and Z keep their angles.
        var euler = prop.Transform.EulerAngles;
        Assert.Equal(20f, euler.X, 0.01f);
        Assert.Equal(110f, euler.Y, 0.01f);
        Assert.Equal(0f, euler.Z, 0.01f);
    }

    private CharacterAnim Runner() => Load("Resources/Game/PlayerRunner.prefab").Instantiate()!.GetComponent<CharacterAnim>()!;

    private static Template Load(string path) => AssetLoader.Current.Load<Template>(path).Asset!;

    /// <summary>A body of the given tag that glides through the scene without gravity.</summary>
    private static SceneObject Toucher(string tag, Vector3 from, Vector3 velocity)
    {
        var obj = new SceneObject("Toucher") { Tag = tag };
        obj.Transform.Position = from;
        var body = obj.AddComponent<RigidBody>();
        // Without gravity the body keeps its height and crosses the piece in a straight line.
        body.UseGravity = false;
        obj.AddComponent<SphereCollider>().Radius = 0.3f;
        body.Velocity = velocity;
        return obj;
    }

    /// <summary>
    /// Turns seconds into a step limit, dropping any fraction: 1 s at 0.02 s a frame allows 50
    /// steps.
    /// </summary>
    private bool TestRun(Func<bool> condition, float seconds) => _host.RunUntil(condition, (int)(seconds / Race.FrameTime));
}
