/*
 * Checks how an ADCenter fetches its placement document from a list of addresses. InitializeAsync
 * writes the remote document where the studio server will serve it, starts the server, and writes
 * the local document and unit list into the AdWorld. A test then builds a centre with its own
 * address list and lets Download pump frames until no request is in flight. What the centre holds
 * afterwards, such as rules, ad objects and logged errors, shows which document won. xUnit makes a
 * new instance for each test, so the server, folder and world are not shared between tests.
 */
using System.Net;
using System.Net.Sockets;
using Framework.Tests.AD.Support;
using Framework.Tests.Net.Support;
using OxBasic.AD;
using Server;

namespace Framework.Tests.AD;

/// <summary>
/// The placement document downloaded from a list of addresses, against the real studio server on a loopback
/// port: failed addresses are passed over in turn, a good answer replaces the local document and keeps the ad
/// objects both documents name, and an answer that is not a document ends downloading.
/// </summary>
public sealed class ConfigDownloadTests : IAsyncLifetime
{
    private const string Local = """
        { "ADInfo": [ { "Id": 1, "ADMgrType": 0, "ADId": "kept" }, { "Id": 2, "ADMgrType": 0, "ADId": "gone" } ],
          "RuleInfo": [ { "Id": 10, "Ads": [1] }, { "Id": 20, "Ads": [2] } ] }
        """;

    /// <summary>
    /// Shares only the ADId "kept" with Local, and gives it Id 5 instead of 1. A match made by Id
    /// would therefore find nothing to keep, while a match by ADId carries the object over.
    /// </summary>
    private const string Remote = """
        { "ADInfo": [ { "Id": 5, "ADMgrType": 0, "ADId": "kept" }, { "Id": 6, "ADMgrType": 0, "ADId": "fresh" } ],
          "RuleInfo": [ { "Id": 30, "Ads": [5, 6], "PlayDur": 15 } ] }
        """;

    private readonly AdWorld _world = new();
    private readonly string _data = Directory.CreateTempSubdirectory("ads-download-").FullName;
    private StudioServer _server = null!;

    public async Task InitializeAsync()
    {
        // The file lies under the folder handed to the server as DataDirectory, at the path the
        // tests later request through At.
        var document = Path.Combine(_data, "config", "1", "1", "ADRuleCfg_Android.json");
        Directory.CreateDirectory(Path.GetDirectoryName(document)!);
        await File.WriteAllTextAsync(document, Remote);
        _server = await StudioServer.StartAsync(new StudioServerOptions { DataDirectory = _data });
        _world.WriteUnits(ScriptedNetwork.Type, new { rewardedVideo = new[] { "kept", "gone", "fresh" } });
        _world.WriteDocument(Local);
    }

    public async Task DisposeAsync()
    {
        // The server is stopped before its data folder is deleted, so it no longer uses files
        // there.
        _world.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_data, true);
    }

    private string At(string path) => new Uri(_server.BaseAddress, path).AbsoluteUri;

    /// <summary>Frames with the centre's update until the download has ended; the addresses in flight, in order.</summary>
    private List<string> Download(ADCenter centre)
    {
        // Holds an address once per unbroken run: it is added only when it differs from the last
        // one noted, however many frames the request takes.
        var seen = new List<string>();
        void Note()
        {
            if (centre.webquest is { } request && (seen.Count == 0 || seen[^1] != request.Url))
                seen.Add(request.Url);
        }
        // Noted once before the first frame too, so that a request already in flight is not missed
        // if that frame ends it.
        Note();
        Assert.True(Pump.Until(_world.Host, () =>
        {
            centre.OnUpdate();
            Note();
        }, () => centre.webquest is null), "the download did not end");
        return seen;
    }

    [Fact]
    public void The_third_address_answers_after_two_failures_and_its_document_replaces_the_local_one()
    {
        // Two kinds of failure come before the good address: a port where no listener is expected,
        // and a running server asked for a file that was not written.
        var closed = "http://127.0.0.1:1/Config/1/1/ADRuleCfg_Android.json";
        var missing = At("Config/1/1/ADRuleCfg_Missing.json");
        var good = At("Config/1/1/ADRuleCfg_Android.json");
        var centre = new ADCenter([closed, missing, good], null);
        centre.InitLocalConfig();
        var kept = centre.GetADOByADId("kept")!;
        // Answered before the download, so that the CanPlay check below shows the object keeping
        // its state through the replacement.
        AdWorld.Ad(centre, "kept").Answer(null);
        var gone = centre.GetADOByADId("gone")!;

        Assert.Equal([closed, missing, good], Download(centre));

        Assert.Equal(3, centre.curcurindex);
        Assert.Equal([30], centre.rules.Select(r => r.Id));
        Assert.Same(kept, centre.GetADOByADId("kept"));
        Assert.Equal(5, kept.Id);
        Assert.True(kept.CanPlay);
        Assert.True(gone.ADPlayer.__clear);
        Assert.NotNull(centre.GetADOByADId("fresh"));
        Assert.Equal(2, _world.Log.Errors.Count(e => e.StartsWith("[sys]ADCenter download ", StringComparison.Ordinal)));
        var loads = new List<(int, string?)>();
        centre.OnLoadResult += (id, e) => loads.Add((id, e));
        // No frame runs between Load and the check, so the result has to arrive inside the call.
        // Rule 30 names ads 5 and 6, and the kept object is now number 5.
        centre.Load(30);
        Assert.Equal([(30, null)], loads);
    }

    [Fact]
    public void An_answer_that_is_not_a_document_ends_downloading_and_the_local_document_stays()
    {
        var picture = At("Advert/Images/promo-sky.png");
        var good = At("Config/1/1/ADRuleCfg_Android.json");
        var centre = new ADCenter([picture, good], null);
        centre.InitLocalConfig();

        var requested = Download(centre);

        // The good address is never requested: an answer that arrives but does not parse stops the
        // walk, unlike a failed request, which moves on.
        Assert.Equal([picture], requested);
        Assert.Equal([10, 20], centre.rules.Select(r => r.Id));
        Assert.Contains(_world.Log.Errors, e => e.StartsWith("[sys]ADCenter downloaded document does not parse", StringComparison.Ordinal));
    }

    [Fact]
    public void An_address_that_never_answers_is_given_up_after_ten_real_seconds()
    {
        // The listener is started but never accepts or replies. The system can still complete the
        // connection, so the request hangs instead of failing at once.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var quiet = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/ADRuleCfg_Android.json";
        var good = At("Config/1/1/ADRuleCfg_Android.json");
        var centre = new ADCenter([quiet, good], null);

        _world.Frame(centre, 4);
        Assert.Equal(quiet, centre.webquest!.Url);
        // The host's real clock is moved by hand, so the timeout passes without the test waiting
        // for it. The next frame lets the centre notice and go on to the second address.
        _world.Host.RealClock.Advance(ADCenter.DownloadTimeout);
        _world.Frame(centre);

        Assert.Equal([good], Download(centre));
        Assert.Equal([30], centre.rules.Select(r => r.Id));
    }
}
