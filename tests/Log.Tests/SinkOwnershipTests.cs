/*
 * Checks who releases a sink once it has been handed to XDebug.SetWriteOut. From then on XDebug
 * holds it and closes it through SafeReleaseWriteOut, LogHelper.OnGameOver or the setting of a
 * different sink. The tests follow this through IsOpen and the file's content.
 */
namespace Log.Tests;

[Collection(KeyedLogCollection.Name)]
public sealed class SinkOwnershipTests : XDebugFixture
{
    private readonly TempFolder _folder = new();

    public override void Dispose()
    {
        // Runs first because the fixture's SafeReleaseWriteOut closes a sink that is still set;
        // its file should be closed before the folder is deleted.
        base.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void SafeReleaseWriteOut_without_a_sink_does_nothing()
    {
        XDebug.SafeReleaseWriteOut();
        LogHelper.OnGameOver();

        Assert.Empty(Log.All);
    }

    [Fact]
    public void SafeReleaseWriteOut_releases_the_set_sink_once_and_then_has_nothing_to_release()
    {
        LogHelper.Init();
        var sink = new LogWriteOut(_folder.File("a.log"));
        XDebug.SetWriteOut(sink);
        XDebug.Log("kept", LogHelper.SYS);

        XDebug.SafeReleaseWriteOut();
        // Read before the second release, so the line must have been written by the first.
        var written = File.ReadAllText(sink.FilePath);
        XDebug.SafeReleaseWriteOut();

        Assert.False(sink.IsOpen);
        Assert.Contains("[sys]kept", written);
        Assert.Equal(["[sys]kept"], Log.Messages);
    }

    [Fact]
    public void OnGameOver_releases_the_set_sink()
    {
        var sink = new LogWriteOut(_folder.File("a.log"));
        XDebug.SetWriteOut(sink);

        LogHelper.OnGameOver();

        Assert.False(sink.IsOpen);
    }

    [Fact]
    public void Setting_another_sink_releases_the_previous_one_and_setting_the_same_one_keeps_it()
    {
        var first = new LogWriteOut(_folder.File("a.log"));
        var second = new LogWriteOut(_folder.File("b.log"));
        XDebug.SetWriteOut(first);

        // Setting the sink already held must not count as a replacement, which would close the one
        // in use.
        XDebug.SetWriteOut(first);
        Assert.True(first.IsOpen);
        XDebug.SetWriteOut(second);

        Assert.False(first.IsOpen);
        Assert.True(second.IsOpen);
        XDebug.SafeReleaseWriteOut();
        Assert.False(second.IsOpen);
    }
}
