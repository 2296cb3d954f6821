/*
 * Calls DebugObj.GetObj with no TestHost created and expects null plus exactly one engine message,
 * an error whose text carries the first argument, 5150.
 */
using Engine.Logging;

namespace Log.Tests;

[Collection(KeyedLogCollection.Name)]
public sealed class DebugObjWithoutHostTests : XDebugFixture
{
    [Fact]
    public void GetObj_without_a_running_host_logs_an_error_and_returns_null()
    {
        var marker = DebugObj.GetObj(5150, 1f);

        Assert.Null(marker);
        var error = Assert.Single(Log.All);
        Assert.Equal(LogSeverity.Error, error.Severity);
        Assert.Contains("5150", error.Message);
    }
}
