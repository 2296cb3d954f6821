/*
 * Tests ChildList by applying the same operations to it and to a plain List, which serves as the
 * reference for order, count, lookups and the results of removals. A second test measures
 * allocated bytes to show that room reserved up front is still usable after items have left the
 * front.
 */
using Engine.Testing;

namespace Engine.Tests.Scene;

/// <summary>The children list keeps the order a plain list would, whatever end items come and go from.</summary>
public sealed class ChildListTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomAddsInsertsAndRemovesKeepTheSameOrderAsAList(int seed)
    {
        using var host = new TestHost();
        // With 64 items and 5000 steps the same items come up again and again, both while they are
        // in the list and while they are not.
        var owners = Enumerable.Range(0, 64).Select(i => new SceneObject("T" + i).Transform).ToArray();
        var children = new ChildList();
        var expected = new List<Transform>();
        var random = new Random(seed);
        for (var step = 0; step < 5000; step++)
        {
            var item = owners[random.Next(owners.Length)];
            // A draw whose guard fails falls through to the default case. An item already present
            // is therefore removed instead of added twice, and a front removal on an empty list
            // becomes a removal that must return false on both sides.
            switch (random.Next(5))
            {
                case 0 or 1 when !expected.Contains(item):
                    children.Add(item);
                    expected.Add(item);
                    break;
                case 2 when !expected.Contains(item):
                    // The upper bound of Next is exclusive, so the extra one lets an insert land
                    // at the very end.
                    var at = random.Next(expected.Count + 1);
                    children.Insert(at, item);
                    expected.Insert(at, item);
                    break;
                case 3 when expected.Count > 0:
                    // Pools hand out their oldest child: removals at the front.
                    var first = expected[0];
                    Assert.True(children.Remove(first));
                    expected.RemoveAt(0);
                    break;
                default:
                    Assert.Equal(expected.Remove(item), children.Remove(item));
                    break;
            }
            Assert.Equal(expected.Count, children.Count);
            Assert.Equal(expected.IndexOf(item), children.IndexOf(item));
        }
        Assert.Equal(expected, Enumerable.Range(0, children.Count).Select(i => children[i]));
        Assert.Throws<ArgumentOutOfRangeException>(() => children[children.Count]);
    }

    [Fact]
    public void WithRoomMadeForACountAddingThatManyAllocatesNothingAfterRemovalsAtTheFront()
    {
        using var host = new TestHost();
        var owners = Enumerable.Range(0, 40).Select(i => new SceneObject("T" + i).Transform).ToArray();
        var children = new ChildList();
        for (var i = 0; i < 10; i++)
            children.Add(owners[i]);
        // Ten items are held and 40 is the total to make room for: five leave the front, then 30
        // adds and 5 inserts bring the count to exactly 40.
        children.EnsureCapacity(40);
        for (var i = 0; i < 5; i++)
            children.Remove(owners[i]);

        // The items already exist and the loops are plain, so any bytes counted from here on come
        // from the list.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 10; i < 40; i++)
            children.Add(owners[i]);
        for (var i = 0; i < 5; i++)
            children.Insert(i, owners[i]);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Inserting items 0 to 4 at indexes 0 to 4 restores the original order.
        Assert.Equal(owners, Enumerable.Range(0, children.Count).Select(i => children[i]));
    }
}
