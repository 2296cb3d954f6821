/*
 * Feeds OxAD list replies that are empty, malformed or oversized and checks how it takes them.
 * InitializeAsync maps one route per kind of reply, and the theory points a new client at a route
 * and pumps it until its requests have ended. A reply with no list counts as a list with no ads,
 * while one that cannot be read leaves HaveInfo false and logs a single error.
 */
using Engine.Testing;
using Framework.Tests.Net.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using OxBasic.AD.OxAD;

namespace Framework.Tests.AD;

/// <summary>House-ad list replies that a broken or hostile service could send, from a Kestrel on 127.0.0.1.</summary>
public sealed class OxADReplyTests : IAsyncLifetime
{
    private readonly TestHost _host = new();
    private readonly LogRecorder _log = new();
    private WebApplication _app = null!;
    private string _base = "";

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system choose a free port, so the real address can only be read from
        // Urls after the start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.MapPost("/empty", () => Results.Bytes(Array.Empty<byte>()));
        _app.MapPost("/null-list", () => Results.Bytes("""{"list":null}"""u8.ToArray()));
        _app.MapPost("/no-list", () => Results.Bytes("""{"other":[1,2]}"""u8.ToArray()));
        _app.MapPost("/not-json", () => Results.Bytes("<html>oops</html>"u8.ToArray()));
        _app.MapPost("/wrong-types", () => Results.Bytes("""{"list":[{"ClientType":"two","ImgUrl":5}]}"""u8.ToArray()));
        _app.MapPost("/huge", () => Results.Bytes(new byte[5 * 1024 * 1024]));
        await _app.StartAsync();
        _base = _app.Urls.First().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        _log.Dispose();
        _host.Dispose();
        await _app.DisposeAsync();
    }

    [Theory]
    [InlineData("/empty", true)]
    [InlineData("/null-list", true)]
    [InlineData("/no-list", true)]
    [InlineData("/not-json", false)]
    [InlineData("/wrong-types", false)]
    [InlineData("/huge", false)]
    public void A_reply_without_a_list_is_an_empty_list_and_a_bad_one_is_logged_and_changes_nothing(string path, bool listed)
    {
        var client = new OxAD(_base + path, "test.houseads");

        // Waits for the request pool to empty, not for HaveInfo, because refused replies never set
        // HaveInfo.
        Assert.True(Pump.Until(_host, client.OnUpdate, () => client.channle.ssPool.Count == 0));

        Assert.Equal(listed, client.HaveInfo);
        Assert.Empty(client.GetADByPos(0));
        Assert.Equal(listed ? 0 : 1, _log.Errors.Count(e => e.StartsWith("OxAD MainInfo Error:", StringComparison.Ordinal)));
    }
}
