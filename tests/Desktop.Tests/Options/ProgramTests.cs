/*
 * Calls Program.Run inside the test process with string writers in place of the console, so the
 * exit code and both streams can be compared exactly. Help must fill only the output writer and
 * give 0; a bad option must fill only the error writer and give 2.
 */
namespace Desktop.Tests.Options;

public class ProgramTests
{
    [Fact]
    public void Help_PrintsUsageAndExitsZero()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Program.Run(["--help"], output, error);

        Assert.Equal(0, code);
        Assert.StartsWith("Usage: Desktop", output.ToString());
        Assert.Contains("--screenshot PATH", output.ToString());
        Assert.Contains("--stroke NAME|FILE", output.ToString());
        Assert.Contains("race: level=N result=Success|UnLucky|Timeout gold=G time=T frames=F wall=W", output.ToString());
        Assert.Contains("3 race timed out", output.ToString());
        Assert.Equal("", error.ToString());
    }

    /// <summary>
    /// Each row becomes the whole args array. The last row puts the unusable number behind another
    /// option, so the error has to be found past the first argument.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "none")]
    [InlineData("--level", "0")]
    [InlineData("--stroke", "no-such-stroke")]
    [InlineData("--quit-after-race", "--max-race-seconds", "forever")]
    public void BadOption_PrintsUsageOnStandardErrorAndExitsTwo(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Program.Run(args, output, error);

        Assert.Equal(2, code);
        Assert.Equal("", output.ToString());
        Assert.StartsWith("Desktop: ", error.ToString());
        Assert.Contains("Usage: Desktop", error.ToString());
    }
}
