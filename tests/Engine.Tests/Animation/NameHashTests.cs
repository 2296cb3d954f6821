/*
 * Pins NameHash.Of to fixed numbers and checks that equal names agree while near or unrelated
 * names differ.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class NameHashTests
{
    /// <summary>
    /// The unchecked casts are needed because these constants exceed int.MaxValue. "Schön" has five
    /// characters but six UTF-8 bytes, so hashing UTF-16 units would fail here.
    /// </summary>
    [Theory]
    [InlineData("", unchecked((int)0x811C9DC5))]
    [InlineData("a", unchecked((int)0xE40C292C))]
    [InlineData("foobar", unchecked((int)0xBF9CF968))]
    [InlineData("Idle", 1168775091)]
    [InlineData("Movement_2", -1965541643)]
    [InlineData("Schön", -254373670)]
    public void Hashes_are_pinned_FNV1a_values_over_UTF8(string name, int expected)
    {
        Assert.Equal(expected, NameHash.Of(name));
    }

    [Fact]
    public void Long_names_hash_like_short_ones_and_differ_from_their_neighbours()
    {
        var longName = new string('x', 1000);
        Assert.Equal(NameHash.Of(longName), NameHash.Of(new string('x', 1000)));
        Assert.NotEqual(NameHash.Of(longName), NameHash.Of(longName + "x"));
        Assert.NotEqual(NameHash.Of("Win"), NameHash.Of("Lose"));
    }
}
