/*
 * Checks the life of pooled springs in a running race: filled at the start, handed out, taken
 * back, made on demand and destroyed with a level. Each test builds a Race first, because the pool
 * is reached through SpringManager.instance and the runners take their first springs while the
 * race sets up. A spring's parent and scale show whether it is idle.
 */
using System.Numerics;
using Engine;
using Game.Springs;
using Game.Tests.Support;

namespace Game.Tests;

public sealed class SpringManagerTests
{
    [Fact]
    public void ThePoolIsMadeWholeWhenTheRunnersTakeTheirFirstShapes()
    {
        using var race = new Race();
        var pool = SpringManager.instance;

        // The AI's starting shape and the player's standing spring.
        Assert.NotEmpty(race.Ai.springObjs);
        Assert.NotEmpty(race.Player.springObjs);
        // Springs are only moved between the pool and the runners, so the three counts must add up
        // to PoolSize.
        Assert.Equal(SpringManager.PoolSize, pool.objectPool.Count + race.Ai.springObjs.Count + race.Player.springObjs.Count);
        Assert.All(pool.objectPool, s =>
        {
            Assert.Same(pool.Transform, s.Transform.Parent);
            Assert.Equal(Vector3.Zero, s.Transform.LocalScale);
        });
    }

    [Fact]
    public void SpringsComeOutFirstInFirstOutAtUnitScaleAndGoBackInvisible()
    {
        using var race = new Race();
        var pool = SpringManager.instance;
        // Peek leaves the spring in the queue, so the next GetSpringObj must return this same
        // object.
        var front = pool.objectPool.Peek();

        var spring = pool.GetSpringObj()!;
        Assert.Same(front, spring);
        Assert.Equal(Vector3.One, spring.Transform.LocalScale);
        Assert.Same(pool.Transform, spring.Transform.Parent);

        // Moving the spring under the player first proves that Recycle itself puts it back under
        // the pool.
        spring.Transform.SetParent(race.Player.Transform);
        pool.Recycle(spring);
        Assert.Same(spring, pool.objectPool.Last());
        Assert.Same(pool.Transform, spring.Transform.Parent);
        Assert.Equal(Vector3.Zero, spring.Transform.LocalScale);
    }

    [Fact]
    public void AnEmptyPoolMakesOneMoreSpringOnDemand()
    {
        using var race = new Race();
        var pool = SpringManager.instance;
        var taken = new List<SceneObject>();
        while (pool.objectPool.Count > 0)
            taken.Add(pool.GetSpringObj()!);

        var extra = pool.GetSpringObj();

        Assert.NotNull(extra);
        Assert.DoesNotContain(extra, taken);
        Assert.Empty(pool.objectPool);
    }

    [Fact]
    public void SpringsStillOnARunnerAreDestroyedWithItsLevel()
    {
        using var race = new Race();
        // The copy keeps hold of these springs whatever the level switch does to the runner's own
        // list.
        var onRunner = race.Ai.springObjs.ToList();

        race.Manager.SwitchLevel();
        race.Host.Step();

        Assert.All(onRunner, s => Assert.True(s.IsDestroyed));
        Assert.DoesNotContain(SpringManager.instance.objectPool, s => s.IsDestroyed);
    }
}
