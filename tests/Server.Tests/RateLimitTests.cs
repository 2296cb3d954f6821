/*
 * Starts a real server with very small rate limits and checks who is refused once they are used
 * up. One test exhausts the limit per address, the other the read limit per machine id, and each
 * then checks what must still be answered.
 */
using System.Net;
using OxBasic.Wire;
using Server.Tests.Support;

namespace Server.Tests;

public sealed class RateLimitTests
{
    private static object Quest(string machine) => new { KindID = 1, Machine = machine, rankType = 1 };

    [Fact]
    public async Task An_address_over_its_limit_gets_429_with_Retry_After_and_health_stays_open()
    {
        await using var s = await RunningServer.StartAsync(o =>
        {
            // Three permits are quickly used up, and the 600-second window is long enough that
            // none should return during the test.
            o.Settings["RateLimits:PermitsPerAddress"] = "3";
            o.Settings["RateLimits:WindowSeconds"] = "600";
        });
        // Each request names a different device, so only the address they share runs out.
        for (int i = 0; i < 3; i++)
            await s.Wire.QuestAsync(MessageKeys.RankQuest, Quest("device" + i));

        // Taken just before the refusal, so the check below sees only newer lines: one refused
        // request must log exactly one.
        var before = s.Log.Count;
        using var refused = await s.Wire.PostAsync("20006", "{}");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        var retryAfter = refused.Headers.RetryAfter?.Delta;
        Assert.NotNull(retryAfter);
        Assert.InRange(retryAfter.Value.TotalSeconds, 1, 600);
        Assert.Single(s.Log.Lines.Skip(before));

        // Pictures draw on the same address limit, while the health check must answer even now.
        using var picture = await s.Http.GetAsync("Advert/Images/promo-sky.png");
        Assert.Equal(HttpStatusCode.TooManyRequests, picture.StatusCode);
        using var health = await s.Http.GetAsync("health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [Fact]
    public async Task A_machine_id_over_its_limit_gets_429_while_other_devices_go_on()
    {
        await using var s = await RunningServer.StartAsync(o =>
        {
            o.Settings["RateLimits:ReadPermitsPerMachine"] = "2";
            o.Settings["RateLimits:WindowSeconds"] = "600";
        });
        await s.Wire.QuestAsync(MessageKeys.RankQuest, Quest("busy"));
        await s.Wire.QuestAsync(MessageKeys.RankQuest, Quest("busy"));

        using var refused = await s.Wire.PostAsync("20006", "{\"KindID\":1,\"Machine\":\"busy\",\"rankType\":1}");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.InRange(refused.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 600);
        // Same address, another machine id: the refusal must follow the id alone.
        var (key, _) = await s.Wire.QuestAsync(MessageKeys.RankQuest, Quest("calm"));
        Assert.Equal(MessageKeys.RankQuest, key);
    }
}
