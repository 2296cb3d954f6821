using System.Net;
using Server.Tests.Support;

namespace Server.Tests.Dashboard;

/// <summary>What the pages send, without a browser: escaped values and the headers that keep pages to themselves.</summary>
public sealed class PageTests
{
    [Fact]
    public async Task Every_value_on_a_page_is_escaped_and_no_page_loads_or_runs_anything_from_elsewhere()
    {
        const string hostile = "<script>alert(1)</script>";
        await using var s = await StaffServer.StartAsync(configure: o => o.Settings["Statistics:NickNameMaxLength"] = "32");
        await s.Running.Wire.QuestAsync(OxBasic.Wire.MessageKeys.RankSend, new { KindID = 1, Machine = "m1", NickName = hostile, RankType = 1, Num = 5f });
        var (client, _) = await s.SignedInAsync();
        using (client)
        {
            using var boards = await client.GetAsync("dashboard/boards?q=" + Uri.EscapeDataString("\"><img src=x>"));
            var html = await boards.Content.ReadAsStringAsync();
            Assert.DoesNotContain("<script", html);
            Assert.DoesNotContain("<img src=x>", html);
            Assert.Contains("&quot;&gt;&lt;img src=x&gt;", html); // the search text, echoed in its field
            using var all = await client.GetAsync("dashboard/boards");
            Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", await all.Content.ReadAsStringAsync());

            // What a change reports comes from this site's own cookie, never from the address.
            using var spoof = await client.GetAsync("dashboard/boards?done=Session+expired%2C+sign+in+at+evil.example&error=x");
            Assert.DoesNotContain("evil.example", await spoof.Content.ReadAsStringAsync());

            foreach (var path in new[] { "dashboard/levels", "dashboard/ads", "dashboard/boards", "dashboard/content" })
            {
                using var page = await client.GetAsync(path);
                Assert.Equal(HttpStatusCode.OK, page.StatusCode);
                Assert.Equal("default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'",
                    page.Headers.GetValues("Content-Security-Policy").Single());
                Assert.Equal("no-store", page.Headers.CacheControl?.ToString());
                var text = await page.Content.ReadAsStringAsync();
                // Every address the page loads or links to is on this server.
                Assert.DoesNotMatch("(src|href|action)=\"([a-z]+:|//)", text);
            }
        }
    }
}
