/*
 * Loads the authored assets through a test host and inspects the templates' own roots, without
 * starting a race. The host must be alive while assets are loaded, and the recorder collects what
 * is logged meanwhile. Each test ends by requiring that log to be free of errors and exceptions,
 * so a problem that is only logged still fails it. The search helpers gather components under a
 * root, and the runner checks are shared by the player and the AI.
 */
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Cameras;
using Engine.Physics;
using Engine.Rendering;
using Engine.Templates;
using Engine.Testing;
using Game.Flow;
using Game.Props;
using Game.Runners;
using Game.Springs;
using Game.Tests.Support;

namespace Game.Tests;

/// <summary>The authored data under game/assets loads cleanly and gives every level what the race needs.</summary>
public sealed class ContentTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the recorder is already listening when the host starts;
    /// Dispose goes the other way round.
    /// </summary>
    private readonly LogRecorder _log = new();
    private readonly TestHost _host = new(Race.FrameTime, assetRoot: GameAssets.Root);

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void TheTuningAssetHoldsUsableForces()
    {
        var data = Resources.Load<GameData>("Data/GameData")!;

        Assert.True(data.springSpace >= 1);
        Assert.InRange(data.upMinForce, 0f, data.upMaxForce);
        // The lower bound of float.Epsilon rules out a forward force of zero, while the upward
        // minimum may be zero. Both ranges also fail when a minimum exceeds its maximum.
        Assert.InRange(data.forwardMinForce, float.Epsilon, data.forwardMaxForce);
        AssertClean();
    }

    [Fact]
    public void EveryLevelLoadsWithoutErrorsAndHasBothRunnersBehindItsFinish()
    {
        var levels = Resources.Load<LevelData>("Data/LevelData")!.levelObjs;
        Assert.True(levels.Count >= 10);
        foreach (var entry in levels)
        {
            var handle = entry.Load();
            var template = handle.Asset!;
            var root = template.Root;
            var scene = root.GetComponent<GameScene>();
            Assert.NotNull(scene);
            Assert.NotNull(scene.overObj);
            Assert.NotNull(scene.cV1);
            Assert.NotNull(scene.cV2);
            // Runners advance towards larger Z, so each must start at a smaller Z than this.
            var finishZ = scene.overObj.Transform.Position.Z;
            var player = Single<PlayerInput>(root);
            var ai = Single<AIInput>(root);
            AssertRunner(player, "Player", finishZ);
            AssertRunner(ai, "AI", finishZ);
            // The AI draws nothing by hand, so its shape text must parse; a missing text asset has
            // to fail here too.
            Assert.NotNull(SpringShapeData.FromJson(ai.textAsset?.Text, template.AssetPath));
            foreach (var trigger in All<SpringTrigger>(root))
            {
                Assert.NotNull(SpringShapeData.FromJson(trigger.textAsset?.Text, template.AssetPath));
                // Despite the component's name its collider must be solid, unlike the gold's
                // below.
                Assert.False(trigger.GetComponent<Collider>()!.IsTrigger);
            }
            Assert.All(All<Gold>(root), g =>
            {
                Assert.True(g.myCollider!.IsTrigger);
                Assert.NotNull(g.effect_Gold_LightObj);
                Assert.NotNull(g.audioSource!.Clip);
            });
            Assert.NotEmpty(All<ParticleSystem>(scene.overObj));
            // Each level is released before the next is loaded, so the loop holds one handle at a
            // time.
            handle.Release();
        }
        AssertClean();
    }

    [Fact]
    public void TheSpringHasNoColliderSoThatItNeverJoinsTheRunnersBody()
    {
        var spring = AssetLoader.Current.Load<Template>(Const.Spring).Asset!.Root;

        Assert.Empty(All<Collider>(spring));
        Assert.NotEmpty(All<MeshRenderer>(spring));
        Assert.NotNull(AssetLoader.Current.Load<Template>(Const.InputLine).Asset!.Root.GetComponent<LineRenderer>());
        AssertClean();
    }

    private void AssertClean()
    {
        Assert.Empty(_log.Errors);
        Assert.Empty(_log.Exceptions);
    }

    private static void AssertRunner(InputBase runner, string tag, float finishZ)
    {
        var obj = runner.Owner;
        Assert.Equal(tag, obj.Tag);
        Assert.Equal("Character", Layers.NameOf(obj.Layer));
        Assert.NotNull(obj.GetComponent<RigidBody>());
        // The field must point at the capsule on this very object, not at one elsewhere in the
        // level.
        Assert.Same(obj.GetComponent<CapsuleCollider>(), runner.capsuleCollider);
        Assert.NotNull(runner.personObj);
        Assert.NotNull(runner.springCentreObj);
        // A gap anywhere along this chain gives null and fails here, before the track check below
        // dereferences it.
        Assert.NotNull(runner.characterAnim?.myAnimator?.Data);
        Assert.True(obj.Transform.Position.Z < finishZ);
        // The animator moves the model's parts, never the person object that the landing squash moves.
        Assert.All(runner.characterAnim!.myAnimator!.Data!.States.SelectMany(s => s.Tracks), t => Assert.NotEqual("", t.Part));
    }

    /// <summary>
    /// Fails on a second match as well as on none, so a level cannot carry two players or two AIs.
    /// </summary>
    private static T Single<T>(SceneObject root) where T : class => Assert.Single(All<T>(root));

    private static List<T> All<T>(SceneObject root) where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, true);
        return found;
    }
}
