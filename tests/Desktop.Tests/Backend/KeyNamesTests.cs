/*
 * Checks the table that turns Raylib keys into the names scripts use: sample keys map to the
 * expected name, the null key has none, and no two entries share a name.
 */
using Engine.Raylib.Input;
using Raylib_cs;

namespace Desktop.Tests.Backend;

public class KeyNamesTests
{
    [Theory]
    [InlineData(KeyboardKey.A, "A")]
    [InlineData(KeyboardKey.F11, "F11")]
    [InlineData(KeyboardKey.Escape, "Escape")]
    [InlineData(KeyboardKey.Space, "Space")]
    [InlineData(KeyboardKey.Seven, "7")]
    [InlineData(KeyboardKey.LeftShift, "LeftShift")]
    [InlineData(KeyboardKey.Null, null)]
    public void Keys_HaveTheNamesScriptsAskFor(KeyboardKey key, string? name) => Assert.Equal(name, KeyNames.NameOf(key));

    [Fact]
    public void Names_AreUnique()
    {
        var names = new List<string>();
        foreach (var (_, name) in KeyNames.All)
            names.Add(name);

        // Case is ignored, so names that differ only in case, such as "a" and "A", would fail as
        // duplicates.
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }
}
