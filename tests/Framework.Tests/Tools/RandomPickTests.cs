/*
 * Checks the random helpers of CommonTool: RandomNums, which draws distinct integers from a
 * half-open range, and RandomNumArr, which picks an index by weight. Both draw from the engine's
 * shared Rng, which is seeded before each case so that results repeat. Exact sets are compared
 * where the outcome is forced, and many draws are collected where it is left to chance.
 */
using Engine;
using OxBasic.Common;

namespace Framework.Tests.Tools;

/// <summary>Random sets and weighted choice on the engine's seeded generator.</summary>
public sealed class RandomPickTests
{
    /// <summary>
    /// xUnit creates a new instance for each case, so every case starts from the same seed whatever
    /// ran before it.
    /// </summary>
    public RandomPickTests() => Rng.Seed(20260101);

    [Theory]
    [InlineData(0, 5, 5, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(10, 20, 3, null)]
    [InlineData(0, 3, 0, new int[0])]
    public void RandomNums_draws_distinct_values_from_the_range(int startv, int endv, int count, int[]? exactSet)
    {
        // Cases that start at 0 use the overload without a start value, so both overloads are
        // covered.
        var nums = startv == 0 ? CommonTool.RandomNums(endv, count) : CommonTool.RandomNums(startv, endv, count);

        Assert.Equal(count, nums.Length);
        Assert.Equal(count, nums.Distinct().Count());
        Assert.All(nums, n => Assert.InRange(n, startv, endv - 1));
        if (exactSet is not null)
            Assert.Equal(exactSet, nums.Order());
    }

    /// <summary>
    /// The end is exclusive, so asking for 9 values from 0 to 4 gives the 4 that exist. A reversed
    /// range or a negative count gives an empty array.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 9, 4)]
    [InlineData(5, 2, 3, 0)]
    [InlineData(0, 4, -1, 0)]
    public void RandomNums_beyond_the_range_gives_at_most_the_whole_range(int startv, int endv, int count, int expectedLength)
    {
        var nums = CommonTool.RandomNums(startv, endv, count);

        Assert.Equal(expectedLength, nums.Length);
        Assert.Equal(Enumerable.Range(startv, expectedLength), nums.Order());
    }

    [Fact]
    public void RandomNums_of_the_whole_range_reaches_every_permutation_and_repeats_for_the_same_seed()
    {
        var seen = new HashSet<string>();
        // Four values have 4! = 24 orders; the loop stops once all have been seen, with 2000 draws
        // as the limit.
        for (var i = 0; i < 2000 && seen.Count < 24; i++)
            seen.Add(string.Join(",", CommonTool.RandomNums(4, 4)));
        Assert.Equal(24, seen.Count);

        Rng.Seed(3);
        var first = CommonTool.RandomNums(100, 200, 10);
        Rng.Seed(3);
        Assert.Equal(first, CommonTool.RandomNums(100, 200, 10));
    }

    /// <summary>
    /// An index of weight 0 is not picked while another weight is positive. If all weights are 0,
    /// the last index is returned.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 5 }, new[] { 2 })]
    [InlineData(new[] { 1, 1 }, new[] { 0, 1 })]
    [InlineData(new[] { 0, 0 }, new[] { 1 })]
    [InlineData(new[] { 3, 0, 0 }, new[] { 0 })]
    public void RandomNumArr_returns_exactly_the_indices_that_can_be_chosen(int[] weights, int[] possible)
    {
        var chosen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
            chosen.Add(CommonTool.RandomNumArr(weights));

        Assert.Equal(possible, chosen.Order());
    }

    [Fact]
    public void RandomNumArr_chooses_in_proportion_to_the_weights()
    {
        var counts = new int[3];
        for (var i = 0; i < 8000; i++)
            counts[CommonTool.RandomNumArr([1, 0, 3])]++;

        Assert.Equal(0, counts[1]);
        // The expected share is 1 / (1 + 0 + 3) = 0.25. Over 8000 draws the standard deviation is
        // about 0.005, so the margin of 0.03 is wide.
        Assert.InRange(counts[0] / 8000.0, 0.22, 0.28);
    }

    [Fact]
    public void RandomNumArr_of_no_weights_is_minus_one_and_huge_weights_do_not_overflow()
    {
        Assert.Equal(-1, CommonTool.RandomNumArr([]));

        var chosen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
            chosen.Add(CommonTool.RandomNumArr([int.MaxValue, int.MaxValue, 0]));
        // The weights add up to twice int.MaxValue, so a sum kept in an int would wrap and spoil
        // the choice.
        Assert.Equal([0, 1], chosen.Order());
    }
}
