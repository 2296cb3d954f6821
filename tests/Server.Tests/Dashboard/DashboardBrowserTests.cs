/*
 * Drives the staff dashboard through Playwright and compares what the pages show with what the
 * server's public endpoints return. A test starts its own StaffServer, puts data in over HTTP or
 * the wire client, signs in through SignInAsync and then reads table cells by position. Data has
 * to be in before the page that shows it is loaded. Forms go through SubmitAsync, so that
 * assertions read the new page and not the one being left. The Browser is shared through the
 * fixture, while server state belongs to a single test.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;
using OxBasic.Wire;
using OxBasic.Wire.AppEvents;
using OxBasic.Wire.Races;
using Server.Content;
using Server.Statistics;
using Server.Tests.Support;

namespace Server.Tests.Dashboard;

/// <summary>
/// The dashboard in a real headless browser against a real server: signing in, the funnel of real races of
/// the game, hiding a device, editing the ad configuration and uploading a house-ad picture. Each page is
/// saved as a screenshot in <see cref="Browser.ScreenshotFolder"/>.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class DashboardBrowserTests(Browser browser) : IClassFixture<Browser>
{
    /// <summary>
    /// 25 characters of markup. Shown as text it reads exactly like this; taken as HTML it would
    /// become a script element and leave the cell without this text.
    /// </summary>
    private const string Hostile = "<script>alert(1)</script>";

    /// <summary>
    /// Opens the dashboard signed out, fills the form and returns the page once it has reached the
    /// levels page. The caller may pass a phone's width; the default is a desktop's.
    /// </summary>
    private static async Task<IPage> SignInAsync(Browser browser, StaffServer s, int width = 1280)
    {
        var page = await browser.PageAsync(s.BaseAddress, width);
        await page.GotoAsync("dashboard");
        // An unsigned visitor must be sent to the sign-in form. This also means that a page from
        // PageAsync has to start without a session, even when an earlier page of the same test has
        // signed in.
        Assert.EndsWith("/dashboard/sign-in", page.Url);
        await page.GetByLabel("Name").FillAsync(StaffServer.Name);
        await page.GetByLabel("Password").FillAsync(StaffServer.Password);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
        // The click alone does not prove that the sign-in worked. Waiting for the levels address
        // does, and a refused password would end in a timeout here.
        await page.WaitForURLAsync("**/dashboard/levels");
        return page;
    }

    /// <summary>Clicks a form's button and waits for the page the form leads to (the old page is marked, the new one is not).</summary>
    private static async Task SubmitAsync(IPage page, ILocator button)
    {
        // The mark lives on the html element of the current document, so it disappears with that
        // document. Waiting for an address would not do, since a form may lead back to the address
        // it was sent from.
        await page.EvaluateAsync("() => document.documentElement.dataset.stale = 'yes'");
        await button.ClickAsync();
        // Attached is enough, because the element has only to exist without the mark; it need not
        // count as visible yet.
        await page.Locator("html:not([data-stale])").WaitForAsync(new() { State = WaitForSelectorState.Attached });
    }

    /// <summary>
    /// FullPage captures the part below the window too. The name is the file name without its
    /// extension, so two shots with the same name overwrite each other.
    /// </summary>
    private static Task ShotAsync(IPage page, string name) =>
        page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(Browser.ScreenshotFolder, name + ".png"), FullPage = true });

    /// <summary>
    /// Plays races with the headless client, waits until the statistics have counted them, then
    /// compares the funnel table, the chart and the ads page with those races.
    /// </summary>
    [Fact]
    public async Task Staff_sign_in_and_see_the_level_funnel_of_real_races_of_the_game()
    {
        await using var s = await StaffServer.StartAsync();
        using var folders = new TempFolder();
        // Three devices: two play level 1, one of them then level 2, the third level 2 (a loss with a tap).
        var races = new (string Device, int Level, string Stroke)[] { ("a", 1, "line"), ("b", 1, "zigzag"), ("a", 2, "line"), ("c", 2, "tap") };
        // Device a gets the same folder for both of its races and so stays one device, while b and
        // c have folders of their own. The races run one after another.
        foreach (var (device, level, stroke) in races)
            await HeadlessRace.RunAsync(s.BaseAddress, Path.Combine(folders.Path, device), level, stroke);
        // The races' last events may still be on their way: ask a bounded number of times.
        var funnel = await WaitForStartsAsync(s, expected: races.Length);

        var page = await SignInAsync(browser, s);
        var rows = page.Locator("main table tbody tr");
        // Four races on two levels make two rows, one for level 1 and one for level 2.
        Assert.Equal(2, await rows.CountAsync());
        // Reads the level from the first cell of both rows and the finished count from the third
        // cell of row one. funnel[0] is compared with the first row, so the endpoint and the page
        // must both put level 1 first.
        Assert.Equal(["1", "2", funnel[0].Finished.ToString(CultureInfo.InvariantCulture)],
            [await rows.Nth(0).Locator("td").Nth(0).InnerTextAsync(), await rows.Nth(1).Locator("td").Nth(0).InnerTextAsync(),
             await rows.Nth(0).Locator("td").Nth(2).InnerTextAsync()]);
        // Level 1 was started twice, by a and by b.
        Assert.Equal("2", await rows.Nth(0).Locator("td").Nth(1).InnerTextAsync());
        // The chart draws one started and one finished bar for a level, hence two of both for two
        // levels.
        Assert.Equal(2, await page.Locator("svg rect.started").CountAsync());
        Assert.Equal(2, await page.Locator("svg rect.finished").CountAsync());
        Assert.Contains(" s", await rows.Nth(0).Locator("td").Nth(4).InnerTextAsync()); // a median time
        await ShotAsync(page, "levels");

        // The same races reported their ad statistics through the app events: the sandbox network's loads.
        await page.GetByRole(AriaRole.Link, new() { Name = "Ads" }).ClickAsync();
        var sandbox = page.Locator("main table tbody tr").Filter(new() { HasText = "EXTypeAD" });
        Assert.True(await sandbox.CountAsync() > 0, "no ad statistics of the races");
        // The fourth cell is the request count, as the ads page test further down shows with exact
        // numbers. Here the number depends on how the races ran, so it has only to be above zero.
        Assert.True(int.Parse(await sandbox.First.Locator("td").Nth(3).InnerTextAsync(), CultureInfo.InvariantCulture) > 0);
        await ShotAsync(page, "ads-of-races");

        // The same page on a phone's width still shows the chart and the table.
        var phone = await SignInAsync(browser, s, width: 390);
        Assert.True(await phone.Locator("svg").IsVisibleAsync());
        await ShotAsync(phone, "levels-phone");
    }

    /// <summary>
    /// Polls the public level statistics until the started and the finished totals both reach the
    /// expected number, and returns the rows as the endpoint orders them.
    /// </summary>
    private static async Task<List<(int Level, long Started, long Finished)>> WaitForStartsAsync(StaffServer s, int expected)
    {
        var rows = new List<(int, long, long)>();
        // 100 attempts with a pause of 100 ms give the events about ten seconds, plus the time of
        // the requests, before the test goes on to the assertion.
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var levels = await s.Running.Http.GetFromJsonAsync<JsonElement>("stats/levels");
            rows = levels.EnumerateArray().Select(l => (l.GetProperty("level").GetInt32(), l.GetProperty("started").GetInt64(), l.GetProperty("finished").GetInt64())).ToList();
            // Both totals must arrive, because the finished event of a race follows its start and
            // the caller compares finished counts too. With four races the loop ends at 4 and 4,
            // not at 4 and 3.
            if (rows.Sum(r => r.Item2) >= expected && rows.Sum(r => r.Item3) >= expected)
                break;
            await Task.Delay(100);
        }
        // The loop also ends on a total above the expected one, so this equality catches a race
        // counted twice as well as one that did not arrive.
        Assert.Equal(expected, rows.Sum(r => r.Item2));
        return rows;
    }

    /// <summary>
    /// Puts three devices on one board, hides the leader through the page and checks after each
    /// step what a player would be sent. A search then finds the hidden device again and restores
    /// it.
    /// </summary>
    [Fact]
    public async Task Hiding_a_device_takes_it_off_the_board_and_a_hostile_nickname_shows_as_text()
    {
        // The hostile name is one letter longer than the default limit allows.
        await using var s = await StaffServer.StartAsync(configure: o => o.Settings["Statistics:NickNameMaxLength"] = "32");
        var wire = s.Running.Wire;
        // The results are 99999, 120 and 80, so the order on the board is the hostile name, Ann,
        // Bo.
        await wire.QuestAsync(MessageKeys.RankSend, new { KindID = 1, Machine = "device-cheat", NickName = Hostile, RankType = 1, Num = 99999f });
        await wire.QuestAsync(MessageKeys.RankSend, new { KindID = 1, Machine = "device-ann", NickName = "Ann", RankType = 1, Num = 120f });
        await wire.QuestAsync(MessageKeys.RankSend, new { KindID = 1, Machine = "device-bo", NickName = "Bo", RankType = 1, Num = 80f });

        var page = await SignInAsync(browser, s);
        await page.GetByRole(AriaRole.Link, new() { Name = "Boards" }).ClickAsync();
        // A locator is looked up anew at every use, so this one finds the device's row again on
        // the page that follows the Hide form.
        var cheat = page.Locator("table.board tbody tr").Filter(new() { HasText = Hostile });
        // The cell's text must equal the nickname character for character, and no script element
        // may have appeared in the main part of the page.
        Assert.Equal(Hostile, await cheat.Locator("td.nick").InnerTextAsync());
        Assert.Equal(0, await page.Locator("main script").CountAsync());
        await ShotAsync(page, "boards");

        await SubmitAsync(page, cheat.GetByRole(AriaRole.Button, new() { Name = "Hide" }));
        Assert.Contains("hidden from the boards", await page.Locator(".notice").InnerTextAsync());
        // The staff table keeps the row after hiding and marks it in the seventh cell, whereas the
        // players' list below has lost it.
        Assert.Equal("hidden", await cheat.Locator("td").Nth(6).InnerTextAsync());
        // The newest audit entry comes first, so the first row must carry both the name that
        // signed in and the action just taken.
        Assert.Contains(StaffServer.Name, await page.Locator("table.audit tbody tr").First.InnerTextAsync());
        Assert.Contains("hide device", await page.Locator("table.audit tbody tr").First.InnerTextAsync());
        Assert.Equal(["Ann", "Bo"], await TopNamesAsync(wire));
        await ShotAsync(page, "boards-hidden");

        // Search, then restore from the search.
        await page.GetByLabel("Nickname").FillAsync("script");
        await SubmitAsync(page, page.GetByRole(AriaRole.Button, new() { Name = "Show" }));
        Assert.Equal(1, await page.Locator("table.board tbody tr").CountAsync());
        await SubmitAsync(page, page.Locator("table.board").GetByRole(AriaRole.Button, new() { Name = "Restore" }));
        // Restoring brings the old result back with its old place; nothing was submitted again.
        Assert.Equal([Hostile, "Ann", "Bo"], await TopNamesAsync(wire));
    }

    /// <summary>
    /// Submits one recorded race as it is and once more with a better claimed time, then follows
    /// both through the verified page: the first on the time board, the second in the refused list.
    /// </summary>
    [Fact]
    public async Task A_verified_race_shows_on_its_level_board_and_can_be_hidden_and_a_forged_one_is_in_the_refused_list()
    {
        await using var s = await StaffServer.StartAsync(configure: o => o.Settings["Races:RealTimeAllowanceSeconds"] = "600");
        var tape = Races.Tapes.Level3;
        using (var verified = await s.Running.Http.PostAsync($"{RacePaths.Submit}?device=device-racer", new ByteArrayContent(Races.Tapes.Bytes(tape))))
            Assert.Equal(HttpStatusCode.OK, verified.StatusCode);
        // The copy claims two seconds less than the recording it carries, and nothing else is
        // changed. The server has to notice the difference and answer 422, with "claim" shown as
        // the reason.
        var forged = tape with { Result = tape.Result with { RaceSeconds = tape.Result.RaceSeconds - 2f } };
        using (var refused = await s.Running.Http.PostAsync($"{RacePaths.Submit}?device=device-cheat", new ByteArrayContent(Races.Tapes.Bytes(forged))))
            Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.StatusCode);
        // Taken from the running server, so the labels expected below are made by the same mask as
        // those on the page.
        var mask = s.Running.Server.Services.GetRequiredService<MachineMask>();
        // The winner has a nickname on the statistics boards, a hostile one; the page shows it as text.
        await s.Running.Wire.QuestAsync(MessageKeys.RankSend, new { KindID = 1, Machine = "device-racer", NickName = "<b>Rex</b>", RankType = 1, Num = 5f });

        var page = await SignInAsync(browser, s);
        await page.GetByRole(AriaRole.Link, new() { Name = "Verified" }).ClickAsync();
        // The tape is of level 3, and the page shows one level at a time.
        await page.GetByLabel("Level").FillAsync("3");
        await SubmitAsync(page, page.GetByRole(AriaRole.Button, new() { Name = "Show" }));
        var times = page.Locator("table.times tbody tr");
        // One row, because the refused race must not reach the time board.
        Assert.Equal(1, await times.CountAsync());
        // Position, nickname, masked device and time with two decimals. The invariant culture
        // keeps the decimal point the same on any machine that runs the test.
        Assert.Equal(["1", "<b>Rex</b>", mask.Mask("device-racer"), tape.Result.RaceSeconds.ToString("0.00", CultureInfo.InvariantCulture) + " s"],
            [await times.Locator("td").Nth(0).InnerTextAsync(), await times.Locator("td").Nth(1).InnerTextAsync(),
             await times.Locator("td").Nth(2).InnerTextAsync(), await times.Locator("td").Nth(3).InnerTextAsync()]);
        // A nickname rendered as markup would leave a b element here.
        Assert.Equal(0, await page.Locator("main b").CountAsync());
        // The gold table is checked only if the recorded race collected gold; a tape without any
        // skips this step.
        if (tape.Result.Gold > 0)
            Assert.Equal(tape.Result.Gold.ToString(CultureInfo.InvariantCulture), await page.Locator("table.gold tbody tr td").Nth(3).InnerTextAsync());
        var refusedRow = page.Locator("table.refused tbody tr");
        Assert.Equal(1, await refusedRow.CountAsync());
        // The refused entry names the device by its mask, then the level and the reason.
        Assert.Equal([mask.Mask("device-cheat"), "3", "claim"],
            [await refusedRow.Locator("td").Nth(1).InnerTextAsync(), await refusedRow.Locator("td").Nth(2).InnerTextAsync(), await refusedRow.Locator("td").Nth(3).InnerTextAsync()]);
        // Both raw device ids begin with "device-", so this one text shows that neither appears in
        // the main part of the page.
        Assert.DoesNotContain("device-", await page.Locator("main").InnerTextAsync());
        await ShotAsync(page, "verified");

        // Hiding the winner takes it off the board players see; restoring from the hidden list brings it back.
        await SubmitAsync(page, times.GetByRole(AriaRole.Button, new() { Name = "Hide" }));
        // The form has to lead back to the level that was being looked at, or the checks that
        // follow would read another level's board.
        Assert.EndsWith("/dashboard/verified?level=3", page.Url);
        Assert.Contains("hidden from the boards", await page.Locator(".notice").InnerTextAsync());
        Assert.Equal(0, await page.Locator("table.times tbody tr").CountAsync());
        // Asks the players' endpoint as well, since a row missing from the staff page alone would
        // not show that players stopped seeing it.
        Assert.Equal(0, await TimeBoardAsync(s, 3));
        await ShotAsync(page, "verified-hidden");
        await SubmitAsync(page, page.Locator("table.hidden").GetByRole(AriaRole.Button, new() { Name = "Restore" }));
        Assert.Equal(1, await page.Locator("table.times tbody tr").CountAsync());
        Assert.Equal(1, await TimeBoardAsync(s, 3));
    }

    /// <summary>
    /// Returns how many entries players see on a level's time board. The request is made as
    /// "someone", a device without a race, so hiding or restoring the winner does not change who is
    /// asking.
    /// </summary>
    private static async Task<int> TimeBoardAsync(StaffServer s, int level)
    {
        var board = await s.Running.Http.GetFromJsonAsync<JsonElement>($"{RacePaths.Times}?level={level}&device=someone");
        return board.GetProperty("top").GetArrayLength();
    }

    /// <summary>
    /// Returns the nicknames players see on board 1 of kind 1, best first. The asking machine has
    /// no result of its own; a device without a nickname would give a null entry.
    /// </summary>
    private static async Task<List<string?>> TopNamesAsync(WireClient wire)
    {
        var (_, json) = await wire.QuestAsync(MessageKeys.RankQuest, new { KindID = 1, Machine = "someone", rankType = 1 });
        return json!.Value.GetProperty("list").EnumerateArray().Select(e => e.GetProperty("NickName").GetString()).ToList();
    }

    /// <summary>
    /// Takes the served document as the starting point, saves a bad edit, a good edit and a
    /// rollback through the page, and fetches the public file after each to see what the game would
    /// get.
    /// </summary>
    [Fact]
    public async Task The_ad_configuration_refuses_a_bad_value_naming_the_field_and_serves_a_good_one_at_once()
    {
        await using var s = await StaffServer.StartAsync();
        var http = s.Running.Http;
        var served = await http.GetStringAsync("Config/1/1/ADRuleCfg_Android.json");
        var page = await SignInAsync(browser, s);
        await page.GetByRole(AriaRole.Link, new() { Name = "Content" }).ClickAsync();
        var editor = page.Locator("textarea#document");
        // The editor must hold the served text exactly, as the edits below are made from that text
        // and compared with it again.
        Assert.Equal(served, await editor.InputValueAsync());

        // The replacement needs this exact spelling without spaces. If it matched nothing, the
        // unchanged document would be sent and the wait for a problem list would fail.
        await editor.FillAsync(served.Replace("\"PlayDur\":30", "\"PlayDur\":\"soon\"", StringComparison.Ordinal));
        await SubmitAsync(page, page.GetByRole(AriaRole.Button, new() { Name = "Check and save" }));
        Assert.Contains("RuleInfo[0].PlayDur", await page.Locator("ul.problems").InnerTextAsync());
        // A refused document must leave the public file untouched.
        Assert.Equal(served, await http.GetStringAsync("Config/1/1/ADRuleCfg_Android.json"));
        await ShotAsync(page, "content-refused");

        var good = served.Replace("\"PlayDur\":30", "\"PlayDur\":45", StringComparison.Ordinal);
        // Fill replaces the whole text, so nothing of the refused edit is left in the editor.
        await editor.FillAsync(good);
        await SubmitAsync(page, page.GetByRole(AriaRole.Button, new() { Name = "Check and save" }));
        Assert.Contains("Saved", await page.Locator(".notice").InnerTextAsync());
        Assert.Equal(good, await http.GetStringAsync("Config/1/1/ADRuleCfg_Android.json"));

        // Two versions now: the document as it was and the edit. Rolling back serves the first again.
        var versions = page.Locator("main table").Filter(new() { HasText = "Roll back" }).Locator("tbody tr");
        Assert.Equal(2, await versions.CountAsync());
        // The newest version is listed first, which makes the last row the document as it was
        // before the edit.
        await SubmitAsync(page, versions.Last.GetByRole(AriaRole.Button, new() { Name = "Roll back to this" }));
        Assert.Equal(served, await http.GetStringAsync("Config/1/1/ADRuleCfg_Android.json"));
        await ShotAsync(page, "content");
    }

    /// <summary>
    /// Tries a false picture and a real one in the upload form, then builds a house ad with the
    /// real one and looks for it in the list the game requests.
    /// </summary>
    [Fact]
    public async Task An_uploaded_house_ad_picture_shows_in_the_list_and_a_house_ad_made_with_it_is_served()
    {
        await using var s = await StaffServer.StartAsync();
        using var folder = new TempFolder();
        var png = Path.Combine(folder.Path, "new.png");
        // Three bytes for a pixel: 120 * 60 * 3 = 21600. The loop steps by three and varies the
        // green value, which stays between 0 and 252.
        var rgb = new byte[120 * 60 * 3];
        for (var i = 0; i < rgb.Length; i += 3)
            (rgb[i], rgb[i + 1], rgb[i + 2]) = ((byte)200, (byte)(i % 255), (byte)60);
        await File.WriteAllBytesAsync(png, PngEncoder.Encode(120, 60, rgb));
        var fake = Path.Combine(folder.Path, "fake.png");
        // Text with a .png name: the upload must be judged by its content, as the file name alone
        // would let it pass.
        await File.WriteAllTextAsync(fake, "<svg onload=alert(1)>");

        var page = await SignInAsync(browser, s);
        await page.GotoAsync("dashboard/content");
        await page.GetByLabel("Name").FillAsync("promo-fake");
        await page.Locator("input[type=file]").SetInputFilesAsync(fake);
        await SubmitAsync(page, page.GetByRole(AriaRole.Button, new() { Name = "Upload" }));
        Assert.Contains("not a PNG", await page.Locator("p.error").InnerTextAsync());

        // The form is filled from the start again because the refused upload led to a new page.
        await page.GetByLabel("Name").FillAsync("promo-new");
        await page.Locator("input[type=file]").SetInputFilesAsync(png);
        await SubmitAsync(page, page.GetByRole(AriaRole.Button, new() { Name = "Upload" }));
        var picture = page.Locator(".pictures figure").Filter(new() { HasText = "promo-new.png" });
        Assert.Equal(1, await picture.CountAsync());
        // naturalWidth is 0 for an image the browser could not load, so 120 shows that the picture
        // is served and decoded, not merely listed.
        Assert.Equal(120, await picture.Locator("img").EvaluateAsync<int>("i => i.naturalWidth"));
        Assert.Equal(0, await page.Locator(".pictures figure").Filter(new() { HasText = "promo-fake" }).CountAsync());

        // Several forms share the row class, so the text picks the right one. The picture can be
        // chosen here because the upload above has already put it in the list.
        await page.Locator("form.row").Filter(new() { HasText = "Add house ad" }).Locator("select[name=image]").SelectOptionAsync("promo-new.png");
        await page.GetByPlaceholder("https://").FillAsync("https://example.com/games/new");
        await SubmitAsync(page, page.GetByRole(AriaRole.Button, new() { Name = "Add house ad" }));
        // One ad was added, so a fresh server starts with three.
        Assert.Equal(4, await page.Locator("table.house-ads tbody tr").CountAsync());
        await ShotAsync(page, "content-house-ads");

        using var list = await s.Running.Http.PostAsync("Advert/List", new StringContent("{\"PackageName\":\"com.oxstudio.springdash\"}"));
        var served = await list.Content.ReadFromJsonAsync<JsonElement>();
        // Picture and link must belong to the same entry; finding them in two different ads would
        // not do.
        Assert.Contains(served.GetProperty("list").EnumerateArray(), e => e.GetProperty("ImgUrl").GetString()!.EndsWith("/Advert/Images/promo-new.png", StringComparison.Ordinal)
            && e.GetProperty("LinkUrl").GetString() == "https://example.com/games/new");
    }

    /// <summary>
    /// Posts a batch of made-up app events with known counts and compares the ads page with them
    /// cell by cell.
    /// </summary>
    [Fact]
    public async Task The_ads_page_shows_requests_fills_shows_and_fill_rate_per_ad_unit_and_house_ad_clicks()
    {
        await using var s = await StaffServer.StartAsync();
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var names = new List<string>();
        // The last number in the name is the step, and the count is how often it is reported: 10
        // requests, 8 fills, 5 shows and 4 of step 3.
        foreach (var (step, count) in new[] { (0, 10), (1, 8), (2, 5), (3, 4) })
            names.AddRange(Enumerable.Repeat($"A--D--S+7+1+springdash-rewarded-1+{step}", count));
        // A second ad unit with requests alone, and two house-ad clicks. If units were mixed up,
        // the rewarded row would show 13 requests instead of 10.
        names.AddRange(Enumerable.Repeat("A--D--S+7+5+springdash-banner-1+0", 3));
        names.AddRange(Enumerable.Repeat("HouseAdClick+promo-sky.png", 2));
        var batch = new AppEventBatch
        {
            events = names.Select((n, i) => new AppEventItem { id = Guid.NewGuid().ToString("N"), kind = AppEventKinds.Event, name = n, time = now - i, session = "s", device = "d" }).ToArray(),
        };
        (await s.Running.Http.PostAsync("events", new ByteArrayContent(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(batch, WireJson.Options))))).EnsureSuccessStatusCode();

        var page = await SignInAsync(browser, s);
        await page.GetByRole(AriaRole.Link, new() { Name = "Ads" }).ClickAsync();
        var rewarded = page.Locator("main table tbody tr").Filter(new() { HasText = "springdash-rewarded-1" });
        // The whole row is compared, so a second matching row would fail too. The fill rate is
        // fills by requests: 8 / 10 = 80%.
        Assert.Equal(["EXTypeAD", "RewardedVideo", "springdash-rewarded-1", "10", "8", "5", "4", "4", "80%"],
            (await rewarded.Locator("td").AllInnerTextsAsync()).ToList());
        // The inner text of a table separates cells by tabs and rows by line breaks. Turning both
        // into tabs lets the picture name and its count of 2 be found side by side.
        Assert.Contains("promo-sky.png\t2", (await page.Locator("main table").Last.InnerTextAsync()).Replace("\n", "\t"));
        await ShotAsync(page, "ads");
    }
}
