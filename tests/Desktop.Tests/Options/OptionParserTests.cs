using Desktop.Options;

namespace Desktop.Tests.Options;

public class OptionParserTests
{
    [Fact]
    public void NoArguments_GiveTheDefaults()
    {
        var result = OptionParser.Parse([]);

        Assert.True(result.Ok);
        Assert.Equal(new DesktopOptions(), result.Options);
    }

    [Fact]
    public void EveryOption_IsRead_InBothSpellings()
    {
        var data = Path.Combine(Path.GetTempPath(), "dd");
        var shot = Path.Combine(Path.GetTempPath(), "s.png");
        var result = OptionParser.Parse(["--width", "720", "--height=1280", "--fullscreen", "--data-dir", data, "--frames=30", "--screenshot", shot]);

        Assert.True(result.Ok, result.Error);
        var o = result.Options!;
        Assert.Equal(720, o.Width);
        Assert.Equal(1280, o.Height);
        Assert.True(o.Fullscreen);
        Assert.Equal(data, o.DataDir);
        Assert.Equal(30, o.Frames);
        Assert.Equal(shot, o.Screenshot);
        Assert.False(o.Headless);
    }

    [Fact]
    public void RelativePaths_BecomeFull()
    {
        var result = OptionParser.Parse(["--screenshot", "out/shot.png", "--data-dir", "data"]);

        Assert.Equal(Path.GetFullPath("out/shot.png"), result.Options!.Screenshot);
        Assert.Equal(Path.GetFullPath("data"), result.Options.DataDir);
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--bench-draw")]
    [InlineData("--help")]
    public void Flags_AreSet(string flag)
    {
        var o = OptionParser.Parse([flag]).Options!;

        Assert.Equal(flag == "--headless", o.Headless);
        Assert.Equal(flag == "--bench-draw", o.BenchDraw);
        Assert.Equal(flag == "--help", o.Help);
    }

    [Fact]
    public void Help_WinsOverOtherwiseConflictingOptions()
    {
        var result = OptionParser.Parse(["--headless", "--screenshot", "x.png", "--help"]);

        Assert.True(result.Ok);
        Assert.True(result.Options!.Help);
    }

    [Theory]
    [InlineData("unknown option '--colour'", "--colour")]
    [InlineData("unexpected argument 'level1'", "level1")]
    [InlineData("--width needs a value", "--width")]
    [InlineData("--width must be", "--width", "wide")]
    [InlineData("--width must be", "--width", "0")]
    [InlineData("--width must be", "--width", "-5")]
    [InlineData("--height must be", "--height", "16385")]
    [InlineData("--height must be", "--height", "1e3")]
    [InlineData("--frames must be", "--frames", "0")]
    [InlineData("--frames must be", "--frames=")]
    [InlineData("--frames must be", "--frames", "99999999999")]
    [InlineData("--screenshot needs a file path", "--screenshot", " ")]
    [InlineData("--screenshot needs a file path", "--screenshot", "/tmp")]
    [InlineData("--data-dir needs a folder", "--data-dir=")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--bench-draw needs a window", "--bench-draw", "--headless")]
    public void BadInput_IsRefusedWithAReason(string expected, params string[] args)
    {
        var result = OptionParser.Parse(args);

        Assert.False(result.Ok);
        Assert.Null(result.Options);
        Assert.Contains(expected, result.Error);
    }
}
