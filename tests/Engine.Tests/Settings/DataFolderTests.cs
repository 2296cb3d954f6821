/*
 * Checks which source decides the data folder: the explicit argument, the environment variable,
 * XDG, then home. The theory passes all four in directly, while the last test changes the real
 * process variable and so needs the collection that runs alone.
 */
using Engine.Settings;

namespace Engine.Tests.Settings;

[Collection(ProcessEnvironmentCollection.Name)]
public sealed class DataFolderTests
{
    /// <summary>
    /// Null and empty both count as unset, and a relative XDG path is passed over: "relative/xdg"
    /// with "/home/p" gives the folder under .local/share.
    /// </summary>
    [Theory]
    [InlineData("/opt/explicit", "/env/dir", "/xdg", "/home/p", "/opt/explicit")]
    [InlineData(null, "/env/dir", "/xdg", "/home/p", "/env/dir")]
    [InlineData("", "/env/dir", "/xdg", "/home/p", "/env/dir")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/spring-dash")]
    [InlineData(null, "", "/xdg", "/home/p", "/xdg/spring-dash")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/spring-dash")]
    [InlineData(null, null, "", "/home/p", "/home/p/.local/share/spring-dash")]
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/spring-dash")]
    public void ExplicitThenVariableThenXdgThenHome(string? explicitFolder, string? variable, string? xdg, string home, string expected) =>
        Assert.Equal(expected, DataFolder.Resolve(explicitFolder, variable, xdg, home));

    [Fact]
    public void TheProcessOverloadReadsTheEnvironmentVariable()
    {
        // Null here means unset, and writing null back removes the variable again.
        var saved = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, "/from/env");
            Assert.Equal("/from/env", DataFolder.Resolve());
            Assert.Equal("/given", DataFolder.Resolve("/given"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, saved);
        }
    }
}
