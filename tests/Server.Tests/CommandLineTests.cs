/*
 * Checks which command lines the parser accepts, and that a server refuses to start on unusable
 * settings, each time with a message that names the option or setting at fault.
 */
using Server.Hosting;

namespace Server.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new string[0], "http://127.0.0.1:5080", null, false, null)]
    [InlineData(new[] { "--urls", "http://127.0.0.1:6000", "--db", "Host=h;Database=d" }, "http://127.0.0.1:6000", "Host=h;Database=d", false, null)]
    [InlineData(new[] { "--help" }, "http://127.0.0.1:5080", null, true, null)]
    [InlineData(new[] { "--port", "1" }, null, null, false, "unknown option '--port'")]
    [InlineData(new[] { "--data-dir" }, null, null, false, "option '--data-dir' needs a value")]
    public void Options_are_read_or_refused(string[] args, string? urls, string? db, bool help, string? error)
    {
        var (line, problem) = ServerCommandLine.Parse(args);
        Assert.Equal(error, problem);
        // Rows that expect an error leave urls and db null, since there the parsed line is not
        // looked at.
        if (error is null)
            Assert.Equal((urls, db, help), (line!.Urls, line.Database, line.Help));
    }

    [Fact]
    public async Task Invalid_settings_stop_the_start_with_the_setting_named()
    {
        var options = new StudioServerOptions();
        options.Settings["Statistics:TopCount"] = "0";
        // ThrowsAny also accepts derived exception types, so the test fixes only the failure and
        // the setting's name in the message.
        var e = await Assert.ThrowsAnyAsync<Exception>(() => StudioServer.StartAsync(options));
        Assert.Contains("TopCount", e.Message);

        var proxy = new StudioServerOptions();
        proxy.Settings["HouseAds:PublicBaseAddress"] = "not a url";
        Assert.Contains("PublicBaseAddress", (await Assert.ThrowsAnyAsync<Exception>(() => StudioServer.StartAsync(proxy))).Message);
    }
}
