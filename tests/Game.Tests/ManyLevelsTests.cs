using System.Runtime.CompilerServices;
using Engine;
using Game.Flow;
using Game.Prefs;
using Game.Tests.Support;
using Game.Tests.UI;

namespace Game.Tests;

/// <summary>
/// Playing level after level in one process, or race after race on fresh hosts, keeps no more than the level
/// being played: what a level start loads goes with the level, and a disposed host goes with its game.
/// </summary>
[Collection(RetainedMemoryCollection.Name)]
public sealed class ManyLevelsTests
{
    [Fact]
    public void LevelAfterLevelRetainsNoMoreThanTheLevelPlayed()
    {
        using var game = new PanelGame(currentLevel: 1);
        var count = GameDataManager.instance.levelData!.levelObjs.Count;
        var start = 1;
        void PlayThroughTheList()
        {
            for (var i = 0; i < count; i++)
            {
                PlayerPrefsManager.currentLevel.value = start++;
                game.Manager.SwitchLevel();
                game.Host.Step(2);
            }
        }

        // The first round loads what every level shares and warms the caches; the next rounds play the same levels again.
        PlayThroughTheList();
        var objects = SceneObjectCount(game.Host.Host);
        var bytes = GC.GetTotalMemory(forceFullCollection: true);
        PlayThroughTheList();
        PlayThroughTheList();
        var grown = GC.GetTotalMemory(forceFullCollection: true) - bytes;

        Assert.Equal($"Level{count:00}", game.Manager.gameScene?.Owner.Name);
        Assert.NotNull(game.DrawingPanel);
        // Keeping each level played would hold well over 10 MB here; the bound leaves room for caches and pools.
        Assert.True(grown < 3_000_000, $"{2 * count} more level starts kept {grown:N0} bytes");
        Assert.Equal(objects, SceneObjectCount(game.Host.Host));
    }

    [Fact]
    public void ADisposedHostAndItsGameAreNotKept()
    {
        var kept = new List<WeakReference>();
        for (var i = 0; i < 3; i++)
            kept.AddRange(RaceOnAFreshHost(level: 1 + i * 7));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.All(kept, r => Assert.False(r.IsAlive, $"a {r.Target?.GetType().Name} of a disposed host is still reachable"));
    }

    /// <summary>Starts a level on a new host, plays a second of it and disposes the host; weak references to the host, the game manager and the level.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] RaceOnAFreshHost(int level)
    {
        using var race = new Race(currentLevel: level);
        race.Draw("line");
        race.Host.RunSeconds(1f);
        return [new WeakReference(race.Host.Host), new WeakReference(race.Manager), new WeakReference(race.Scene.Owner)];
    }

    private static int SceneObjectCount(EngineHost host)
    {
        static int Below(Transform t)
        {
            var n = 1;
            for (var i = 0; i < t.ChildCount; i++)
                n += Below(t.GetChild(i));
            return n;
        }
        var total = 0;
        foreach (var scene in new[] { host.Scenes.ActiveScene, host.Scenes.KeptScene })
            for (var i = 0; i < scene.RootCount; i++)
                total += Below(scene.GetRoot(i).Transform);
        return total;
    }
}
