/*
 * Pins down how InstanceBatcher collects transforms per key for one frame: groups keep first-seen
 * order, Clear empties them but keeps their arrays, and a repeated frame of the same shape
 * allocates nothing. The last property rests on the second.
 */
using System.Numerics;
using Engine.Raylib.Rendering;

namespace Desktop.Tests.Backend;

public class InstanceBatcherTests
{
    private static Matrix4x4 At(float x) => Matrix4x4.CreateTranslation(x, 0, 0);

    [Fact]
    public void Instances_AreGroupedByKey_InFirstSeenOrder()
    {
        var batcher = new InstanceBatcher<string>();
        batcher.Add("cube/pink", At(1));
        batcher.Add("sphere/blue", At(2));
        batcher.Add("cube/pink", At(3));

        Assert.Equal(2, batcher.Count);
        Assert.Equal("cube/pink", batcher[0].Key);
        Assert.Equal(2, batcher[0].Count);
        Assert.Equal(At(1), batcher[0].Transforms[0]);
        Assert.Equal(At(3), batcher[0].Transforms[1]);
        Assert.Equal("sphere/blue", batcher[1].Key);
        Assert.Equal(1, batcher[1].Count);
    }

    [Fact]
    public void Clear_EmptiesGroups_AndKeepsTheirStorage()
    {
        var batcher = new InstanceBatcher<int>();
        for (var i = 0; i < 100; i++)
            batcher.Add(i % 3, At(i));
        var storage = batcher[0].Transforms;

        batcher.Clear();
        // Key 7 was not used before, yet it must get the first group's old array: storage belongs
        // to the position, not to the key.
        batcher.Add(7, At(5));

        Assert.Equal(1, batcher.Count);
        Assert.Equal(7, batcher[0].Key);
        Assert.Equal(1, batcher[0].Count);
        Assert.Same(storage, batcher[0].Transforms);
        // Three groups existed before Clear; the two left over must not be reachable through the
        // indexer.
        Assert.Throws<ArgumentOutOfRangeException>(() => batcher[1]);
    }

    [Fact]
    public void ASteadyFrame_AllocatesNothing()
    {
        var batcher = new InstanceBatcher<int>();
        void Frame()
        {
            batcher.Clear();
            for (var i = 0; i < 600; i++)
                batcher.Add(i % 4, At(i));
        }

        // The first frame may grow the arrays, so it runs before the measurement starts.
        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 10; f++)
            Frame();

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // 600 instances over 4 keys make 150 each; without the Clear, eleven frames would add up
        // to 1650.
        Assert.Equal(150, batcher[3].Count);
    }
}
