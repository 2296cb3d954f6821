/*
 * Runs the OxAD client through its whole course: fetch the list, download pictures, then hand ads
 * over in rotation. InitializeAsync fills a data folder with a list and picture files before the
 * server starts on it. Tests move things on through Until, which pumps the host together with the
 * client's OnUpdate until a condition holds. The order matters: DownAD and CreatPlayer need the
 * list to have arrived, so most tests begin with Listed, and the others check what happens before
 * or without it.
 */
using System.Text;
using Engine;
using Engine.Testing;
using Framework.Tests.Net.Support;
using OxBasic.AD.OxAD;
using Server;

namespace Framework.Tests.AD;

/// <summary>
/// The house-ad client against the real studio server on a loopback port, with a house-ad list and pictures of
/// the test's own in the server's data folder: the list, picture downloads (PNG and JPEG), rotation in order and
/// at random, shared pictures, and lists and pictures that are missing or broken.
/// </summary>
public sealed class OxADTests : IAsyncLifetime
{
    private const string Package = "test.houseads";
    private const string Png = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQg0AD3oDfnfpf5cAAAAASUVORK5CYII=";
    private const string Jpeg = "/9j/2wBDAAEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQEBAQH/wAALCAAIAAgBAREA/8QAFAABAAAAAAAAAAAAAAAAAAAAAP/EABQQAQAAAAAAAAAAAAAAAAAAAAD/2gAIAQEAAD8AP//Z";
    /// <summary>
    /// Served as huge.png. The client is expected to refuse it with an error that names 8000x8000
    /// and to leave its ad without a picture.
    /// </summary>
    private const string HugeHeader = "iVBORw0KGgoAAAANSUhEUgAAH0AAAB9ACAYAAAAG8a30AAAAC0lEQVR4nGNggAEAAAoAAX+AdF4AAAAASUVORK5CYII=";

    /// <summary>
    /// ClientType is the position that GetADByPos and DownAD take. Position 2 has three separate
    /// pictures, positions 1 and 3 share one picture among three ads, and the pictures of position
    /// 4 all fail in different ways. absent.png is named here but never written.
    /// </summary>
    private const string Adverts = """
        { "test.houseads": [
            { "ClientType": 2, "Image": "first.png", "LinkUrl": "https://example.com/1" },
            { "ClientType": 2, "Image": "second.png", "LinkUrl": "https://example.com/2" },
            { "ClientType": 2, "Image": "third.png", "LinkUrl": "https://example.com/3" },
            { "ClientType": 1, "Image": "shared.png", "LinkUrl": "https://example.com/x" },
            { "ClientType": 1, "Image": "shared.png", "LinkUrl": "https://example.com/y" },
            { "ClientType": 3, "Image": "shared.png", "LinkUrl": "https://example.com/z" },
            { "ClientType": 4, "Image": "broken.png", "LinkUrl": "https://example.com/b" },
            { "ClientType": 4, "Image": "absent.png", "LinkUrl": "https://example.com/a" },
            { "ClientType": 4, "Image": "huge.png", "LinkUrl": "https://example.com/h" } ] }
        """;

    private readonly TestHost _host = new();
    private readonly LogRecorder _log = new();
    private readonly string _data = Directory.CreateTempSubdirectory("houseads-").FullName;
    private StudioServer _server = null!;

    public async Task InitializeAsync()
    {
        var images = Path.Combine(_data, "houseads", "images");
        Directory.CreateDirectory(images);
        await File.WriteAllTextAsync(Path.Combine(_data, "houseads", "adverts.json"), Adverts);
        // second.png holds the JPEG bytes, so the file extension does not tell the picture's
        // format.
        foreach (var (name, base64) in new[] { ("first", Png), ("second", Jpeg), ("third", Png), ("shared", Png), ("huge", HugeHeader) })
            await File.WriteAllBytesAsync(Path.Combine(images, name + ".png"), Convert.FromBase64String(base64));
        await File.WriteAllBytesAsync(Path.Combine(images, "broken.png"), Encoding.ASCII.GetBytes("<html>not a picture</html>"));
        _server = await StudioServer.StartAsync(new StudioServerOptions { DataDirectory = _data });
    }

    public async Task DisposeAsync()
    {
        _log.Dispose();
        _host.Dispose();
        // The server is stopped before the folder it serves from is removed.
        await _server.DisposeAsync();
        Directory.Delete(_data, true);
    }

    private OxAD Client(string package = Package) => new(_server.HouseAdListUrl, package);

    private bool Until(OxAD client, Func<bool> condition) => Pump.Until(_host, client.OnUpdate, condition);

    /// <summary>
    /// Returns a client whose list is in. Without that, DownAD only logs an error and a new unit
    /// would never hand anything over.
    /// </summary>
    private OxAD Listed()
    {
        var client = Client();
        Assert.True(Until(client, () => client.HaveInfo), "no house-ad list arrived");
        return client;
    }

    [Fact]
    public void The_list_arrives_in_the_servers_order_and_pictures_are_asked_only_after_it()
    {
        var client = Client();
        Assert.False(client.HaveInfo);
        Assert.Empty(client.GetADByPos(2));
        // Too early on purpose: with no list yet, the request is logged and dropped.
        client.DownAD(2);
        Assert.Contains("DownAD No Info", _log.Errors);

        Assert.True(Until(client, () => client.HaveInfo));

        Assert.Equal(["https://example.com/1", "https://example.com/2", "https://example.com/3"], client.GetADByPos(2).Select(a => a.LinkUrl));
        Assert.Equal(2, client.GetADByLinkUrl("https://example.com/x").Concat(client.GetADByLinkUrl("https://example.com/y")).Count());
        // Two ads at position 1 and one at position 3 carry the same picture address, and a search
        // by that address finds them all.
        Assert.Equal(3, client.GetADByImgUrl(client.GetADByPos(3)[0].ImgUrl!).Count);
    }

    [Fact]
    public void Pictures_in_png_and_jpeg_are_decoded_and_an_ad_shares_its_picture_with_every_ad_of_the_same_address()
    {
        var client = Listed();
        client.DownAD(2);
        client.DownAD(1);
        client.DownAD(1);
        // Three pictures for position 2 plus one for position 1. The two ads there share an
        // address, and asking a second time adds no request while the first is pending.
        Assert.Equal(4, client.channle.ssPool.Count);

        Assert.True(Until(client, () => client.GetADByPos(2).Concat(client.GetADByPos(1)).All(a => a.HasPicture)));

        var atTwo = client.GetADByPos(2);
        Assert.Equal([(2, 1), (8, 8), (2, 1)], atTwo.Select(a => (a.texture!.Width, a.texture.Height)));
        // Position 3 was never asked for, yet its ad has the texture because its address matches
        // the one downloaded for position 1.
        var shared = client.GetADByPos(1).Concat(client.GetADByPos(3)).Select(a => a.texture).ToList();
        Assert.All(shared, t => Assert.Same(shared[0], t));

        // Clearing one position destroys the shared texture itself, so the ad at position 3 loses
        // its picture as well. Position 2 is untouched.
        client.ClearRes(1);
        Assert.True(shared[0]!.IsDestroyed);
        Assert.False(client.GetADByPos(3)[0].HasPicture);
        Assert.True(client.GetADByPos(2)[0].HasPicture);
        client.ClearAllRes();
        Assert.DoesNotContain(client.Ads!, a => a.HasPicture);
    }

    [Fact]
    public void An_order_unit_hands_over_each_ad_once_its_picture_is_there_then_the_next_after_its_duration()
    {
        var client = Listed();
        var unit = client.CreatPlayer(2, OxAD.PlayMode.Order, 5f);
        var shown = new List<(string Link, float Time)>();
        unit.OnPlay = item => shown.Add((item.LinkUrl!, Clock.Time));

        // Gives the unit more than half a second of game time before Play. Had it handed over an
        // ad by then, the count could not return to zero and the wait would fail.
        Assert.True(Until(client, () => shown.Count == 0 && Clock.Time > 0.5f));
        unit.Play();
        // Four handovers cover the three ads and the return to the first. No test code asks for
        // the pictures here, so the unit has to get them itself.
        Assert.True(Until(client, () => shown.Count == 4));

        Assert.Equal(["https://example.com/1", "https://example.com/2", "https://example.com/3", "https://example.com/1"], shown.Select(s => s.Link));
        // Gaps may be 4.5 to 5.5 s, since a handover can only happen on a frame.
        for (var i = 1; i < shown.Count; i++)
            Assert.InRange(shown[i].Time - shown[i - 1].Time, 5f - 0.5f, 5f + 0.5f);
    }

    [Fact]
    public void A_random_unit_shows_every_ad_of_its_position_once_per_pass()
    {
        var client = Listed();
        client.DownAD(2);
        // All pictures are in place before the unit starts, so no ad can miss its turn for lack of
        // one.
        Assert.True(Until(client, () => client.GetADByPos(2).All(a => a.HasPicture)));
        var unit = client.CreatPlayer(2, OxAD.PlayMode.Random, 0.1f);
        var shown = new List<string>();
        unit.OnPlay = item => shown.Add(item.LinkUrl!);
        unit.Play();

        Assert.True(Until(client, () => shown.Count >= 9));

        // The wait may end with more than nine, so nine are taken and cut into three passes. Each
        // pass is sorted before comparing: 2, 3, 1 is accepted, while 1, 2, 1 is not.
        foreach (var pass in shown.Take(9).Chunk(3))
            Assert.Equal(["https://example.com/1", "https://example.com/2", "https://example.com/3"], pass.Order());
    }

    [Fact]
    public void A_unit_made_before_the_list_arrived_never_hands_over_and_a_closed_unit_is_dropped()
    {
        var client = Client();
        // Set up like the later unit except that it is made before the list arrives, so the timing
        // of its creation is what sets the two apart.
        var early = client.CreatPlayer(2, OxAD.PlayMode.Order, 0.1f);
        var earlyShown = 0;
        early.OnPlay = _ => earlyShown++;
        early.Play();
        Assert.True(Until(client, () => client.HaveInfo));
        var late = client.CreatPlayer(2, OxAD.PlayMode.Order, 0.1f);
        var lateShown = 0;
        late.OnPlay = _ => lateShown++;
        late.Play();

        Assert.True(Until(client, () => lateShown >= 2));
        late.Close();
        // Read after Close, as the figure that must not grow. The frames stepped next give a unit
        // that was still active time to come due before the last update.
        var handed = lateShown;
        client.OnUpdate();
        _host.Step(30);
        client.OnUpdate();

        Assert.Equal(0, earlyShown);
        Assert.Equal(handed, lateShown);
        Assert.DoesNotContain(late, client.PlayUnits);
    }

    [Fact]
    public void Pictures_that_are_missing_broken_or_huge_leave_their_ads_without_one_and_can_be_asked_again()
    {
        var client = Listed();
        client.DownAD(4);

        // The pool empties once the downloads have ended, whether well or badly, so this wait also
        // suits pictures that never arrive.
        Assert.True(Until(client, () => client.channle.ssPool.Count == 0));

        Assert.DoesNotContain(client.GetADByPos(4), a => a.HasPicture);
        Assert.Contains(_log.Errors, e => e.Contains("broken.png", StringComparison.Ordinal) && e.Contains("not a valid", StringComparison.Ordinal));
        Assert.Contains(_log.Errors, e => e.Contains("huge.png", StringComparison.Ordinal) && e.Contains("8000x8000", StringComparison.Ordinal));
        client.DownAD(4);
        // Three requests again: a failed picture is not remembered as failed, so its ad can be
        // asked for anew.
        Assert.Equal(3, client.channle.ssPool.Count);
    }

    [Theory]
    [InlineData("no.such.package", true)]
    [InlineData("not a package name!", false)]
    public void An_empty_or_refused_list_is_taken_as_no_ads_or_logged(string package, bool listed)
    {
        var client = Client(package);

        Assert.True(Until(client, () => client.channle.ssPool.Count == 0));

        Assert.Equal(listed, client.HaveInfo);
        Assert.Empty(client.GetADByPos(2));
        if (!listed)
            Assert.Contains(_log.Errors, e => e.StartsWith("OxAD MainInfo Error:", StringComparison.Ordinal));
    }
}
