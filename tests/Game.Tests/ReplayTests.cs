using System.Numerics;
using Engine;
using Game.Flow;
using Game.Tests.Support;

namespace Game.Tests;

public sealed class ReplayTests
{
    // Hash of every object's final world position and rotation after level 5 raced with the zigzag stroke (the
    // finish camera's target and its key light included).
    // Siblings are hashed as a set: pickups taken in the same physics step may leave their effects in either
    // order, since trigger callbacks within a step follow the physics engine's pair order.
    private const ulong PinnedFinalState = 6641545655918185764UL;

    [Fact]
    public void TheSameRaceReplayedEndsInTheSameState()
    {
        var first = FinalState(5, "zigzag");
        var second = FinalState(5, "zigzag");

        Assert.Equal(first, second);
        Assert.Equal(PinnedFinalState, first);
    }

    internal static ulong FinalState(int level, string stroke)
    {
        using var race = new Race(level);
        race.Draw(stroke);
        Assert.True(race.RunToFinish());
        Assert.Equal(GameState.GameFinish, race.State);
        race.Host.RunSeconds(1f);
        return Hash(race.Scene.Owner.Transform);
    }

    private static ulong Hash(Transform t)
    {
        var hash = Mix(14695981039346656037UL, t.Position);
        var r = t.Rotation;
        hash = Mix(hash, new Vector3(r.X, r.Y, r.Z));
        hash = Mix(hash, BitConverter.SingleToUInt32Bits(r.W));
        var children = Enumerable.Range(0, t.ChildCount).Select(i => Hash(t.GetChild(i))).Order();
        foreach (var child in children)
        {
            hash = Mix(hash, (uint)child);
            hash = Mix(hash, (uint)(child >> 32));
        }
        return hash;
    }

    private static ulong Mix(ulong hash, Vector3 v) =>
        Mix(Mix(Mix(hash, BitConverter.SingleToUInt32Bits(v.X)), BitConverter.SingleToUInt32Bits(v.Y)), BitConverter.SingleToUInt32Bits(v.Z));

    private static ulong Mix(ulong hash, uint bits)
    {
        for (var i = 0; i < 4; i++)
        {
            hash ^= (bits >> (8 * i)) & 0xFF;
            hash *= 1099511628211UL;
        }
        return hash;
    }
}
