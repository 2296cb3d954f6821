/*
 * Exercises the events and stats/levels endpoints of a running server over HTTP. A new server is
 * started for each test and disposed after it, so counts begin at zero. The PostAsync overloads
 * send either a raw body, which may be malformed, or a serialised batch; ReceiptOf insists on
 * status 200 before it reads the receipt. What was really kept is read through Store, straight
 * from the server's own services and not through an endpoint.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Analytics.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using OxBasic.Wire;
using OxBasic.Wire.AppEvents;
using Server;
using Server.AppEvents;

namespace Analytics.Tests.Server;

public sealed class AppEventEndpointTests : IAsyncLifetime
{
    private readonly HttpClient _http = new();
    private StudioServer _server = null!;

    /// <summary>
    /// xUnit awaits this before the test body runs, which is why _server may be declared with null!
    /// and used without checks.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await Studio.StartAsync();
        _http.BaseAddress = _server.BaseAddress;
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    private IAppEventStore Store => _server.Services.GetRequiredService<IAppEventStore>();

    /// <summary>
    /// Takes the body as it stands, so tests can send text that no serialiser would produce, such
    /// as a cut-off object.
    /// </summary>
    private Task<HttpResponseMessage> PostAsync(string body) =>
        _http.PostAsync("events", new StringContent(body, Encoding.UTF8, "application/json"));

    private Task<HttpResponseMessage> PostAsync(params AppEventItem[] events) =>
        PostAsync(JsonSerializer.Serialize(new AppEventBatch { events = events }, WireJson.Options));

    private static async Task<AppEventReceipt> ReceiptOf(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonSerializer.Deserialize<AppEventReceipt>(await response.Content.ReadAsStringAsync(), WireJson.Options)!;
    }

    [Fact]
    public async Task A_batch_sent_twice_is_stored_once_and_the_second_answer_counts_duplicates()
    {
        // Three events with the same name still count as three, so names play no part in finding
        // duplicates.
        var batch = new[] { EventMaker.Event("a"), EventMaker.Event("a"), EventMaker.Event("a") };

        var first = await ReceiptOf(await PostAsync(batch));
        var again = await ReceiptOf(await PostAsync(batch));
        // Mixes one event the server already has with one it has not, hence 1 stored and 1
        // duplicate. The store then holds 3 + 1 = 4 events named "a".
        var overlapping = await ReceiptOf(await PostAsync(batch[2], EventMaker.Event("a")));

        Assert.Equal((3, 0), (first.stored, first.duplicates));
        Assert.Equal((0, 3), (again.stored, again.duplicates));
        Assert.Equal((1, 1), (overlapping.stored, overlapping.duplicates));
        Assert.Equal(4, (await Store.ReadAsync("a", default)).Count);
    }

    [Fact]
    public async Task Events_are_stored_as_sent_but_with_the_device_masked()
    {
        var sent = EventMaker.Event("shop", new Dictionary<string, string> { ["mygame_packagename"] = "gems" });
        // The kind, amount and currency are set together, since a purchase without a currency is
        // refused, as one of the bad batches below shows.
        sent.kind = AppEventKinds.Purchase;
        sent.amount = 0.99;
        sent.currency = "EUR";
        await ReceiptOf(await PostAsync(sent));

        var stored = Assert.Single(await Store.ReadAsync("shop", default));

        Assert.Equal((sent.id, sent.kind, sent.time, sent.session, 0.99, "EUR"), (stored.id, stored.kind, stored.time, stored.session, stored.amount!.Value, stored.currency));
        Assert.Equal("gems", stored.parameters!["mygame_packagename"]);
        Assert.NotEqual(sent.device, stored.device);
        // The stored device is a 32-character value that differs from the one sent, while the
        // fields compared above come back unchanged.
        Assert.Equal(32, stored.device.Length);
    }

    /// <summary>
    /// Gives each case a label for the failure message, the body to post and the status expected.
    /// The early rows are broken as JSON or in shape, the later ones break a single rule in an
    /// otherwise valid event.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> BadBatches()
    {
        // Places the spoiled event after a valid one named "ok", so that a server storing events
        // one by one before it meets the bad one would leave "ok" behind.
        static string Batch(Action<AppEventItem> spoil)
        {
            var item = EventMaker.Event("x");
            spoil(item);
            return JsonSerializer.Serialize(new AppEventBatch { events = [EventMaker.Event("ok"), item] }, WireJson.Options);
        }

        // Length and count cases go one past their limit, for example MaxNameLength + 1. The two
        // that exceed the batch limits expect 413, the others 400. The "too large" body is an
        // empty list padded with MaxBatchBytes spaces, so its 13 other characters carry it over;
        // expecting 413 there, not the 400 of "no events", means that size is judged before
        // content.
        return new()
        {
            { "not JSON", "{\"events\":[", HttpStatusCode.BadRequest },
            { "a JSON list", "[]", HttpStatusCode.BadRequest },
            { "no events", "{\"events\":[]}", HttpStatusCode.BadRequest },
            { "null events", "{\"events\":null}", HttpStatusCode.BadRequest },
            { "a null event", "{\"events\":[null]}", HttpStatusCode.BadRequest },
            { "repeated member", "{\"events\":[],\"events\":[]}", HttpStatusCode.BadRequest },
            { "wrong type", "{\"events\":[{\"id\":5}]}", HttpStatusCode.BadRequest },
            { "bad id", Batch(e => e.id = "../../etc"), HttpStatusCode.BadRequest },
            { "upper-case id", Batch(e => e.id = e.id.ToUpperInvariant()), HttpStatusCode.BadRequest },
            { "unknown kind", Batch(e => e.kind = "drop table"), HttpStatusCode.BadRequest },
            { "empty name", Batch(e => e.name = ""), HttpStatusCode.BadRequest },
            { "long name", Batch(e => e.name = new string('n', AppEventLimits.MaxNameLength + 1)), HttpStatusCode.BadRequest },
            { "long device", Batch(e => e.device = new string('d', AppEventLimits.MaxIdLength + 1)), HttpStatusCode.BadRequest },
            { "too many parameters", Batch(e => e.parameters = Enumerable.Range(0, AppEventLimits.MaxParameters + 1).ToDictionary(i => $"p{i}", _ => "v")), HttpStatusCode.BadRequest },
            { "long parameter value", Batch(e => e.parameters = new() { ["p"] = new string('v', AppEventLimits.MaxParameterValueLength + 1) }), HttpStatusCode.BadRequest },
            { "purchase without currency", Batch(e => { e.kind = AppEventKinds.Purchase; e.amount = 1; }), HttpStatusCode.BadRequest },
            { "too many events", JsonSerializer.Serialize(new AppEventBatch { events = Enumerable.Range(0, AppEventLimits.MaxBatchEvents + 1).Select(_ => EventMaker.Event("x")).ToArray() }, WireJson.Options), HttpStatusCode.RequestEntityTooLarge },
            { "too large", "{\"events\":[" + new string(' ', AppEventLimits.MaxBatchBytes) + "]}", HttpStatusCode.RequestEntityTooLarge },
        };
    }

    [Theory]
    [MemberData(nameof(BadBatches))]
    public async Task A_bad_batch_is_refused_whole_with_a_4xx_and_stores_nothing(string what, string body, HttpStatusCode expected)
    {
        var response = await PostAsync(body);

        // Uses Assert.True for the sake of its message, which names the case and shows the
        // server's answer.
        Assert.True(expected == response.StatusCode, $"{what}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        // "ok" is the valid event that Batch puts first, so finding it would mean that part of a
        // refused batch was stored.
        Assert.Empty(await Store.ReadAsync("ok", default));
    }

    /// <summary>
    /// The first body is sound JSON with a number where a parameter needs text; the second has a
    /// syntax error. Both carry the marker in member names, which a JSON error can quote as part of
    /// its path, and the escaped \n would become a real line break there.
    /// </summary>
    [Theory]
    [InlineData("{\"events\":[{\"parameters\":{\"MARKER\\nforged line\":5}}]}")]
    [InlineData("{\"events\":[{\"id\":\"MARKER\", \"MARKER\\nforged\":[1}]}")]
    public async Task A_refused_batch_is_answered_without_quoting_the_senders_text(string body)
    {
        var response = await PostAsync(body);
        var answer = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // The answer may tell where the body went wrong, by line, but must not repeat anything
        // that was in it.
        Assert.Contains("body is not an event batch (line", answer);
        Assert.DoesNotContain("MARKER", answer);
    }

    [Fact]
    public async Task The_level_funnel_counts_starts_and_finishes_per_level_and_ignores_other_events()
    {
        // Levels 1 to 4 cover equal counts, more starts than finishes, no finish and no start. The
        // last four events must not count: another event name, a negative level, a level that is
        // not a number and no level at all.
        await ReceiptOf(await PostAsync(
            EventMaker.Level("GameStart", 1), EventMaker.Level("GameFinish", 1),
            EventMaker.Level("GameStart", 2), EventMaker.Level("GameStart", 2), EventMaker.Level("GameFinish", 2),
            EventMaker.Level("GameStart", 3), EventMaker.Level("GameFinish", 4),
            EventMaker.Level("Shop", 1),
            EventMaker.Event("GameStart", new() { ["Level"] = "-1" }),
            EventMaker.Event("GameStart", new() { ["Level"] = "one" }),
            EventMaker.Event("GameStart")));

        var rows = JsonSerializer.Deserialize<LevelFunnelRow[]>(await _http.GetStringAsync("stats/levels"), WireJson.Options)!;

        // Rows come back in order of level. The share is finishes divided by starts: 1/1 = 1.0,
        // 1/2 = 0.5 and 0/1 = 0.0. Level 4 has a finish but no start to divide by, so its share is
        // null.
        Assert.Equal(
            [(1, 1L, 1L, (double?)1.0), (2, 2, 1, 0.5), (3, 1, 0, 0.0), (4, 0, 1, null)],
            rows.Select(r => (r.level, r.started, r.finished, r.finishedShare)));
    }
}
