using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using OxBasic.Wire;
using OxBasic.Wire.AppEvents;
using Server.Hosting;
using Server.Statistics;

namespace Server.AppEvents;

/// <summary>
/// POST /events: a batch read within its size limit, every event checked, the new ones stored and the rest
/// counted as duplicates, so a client that retries a batch never counts it twice. A bad batch is refused whole
/// with a 4xx; a storage failure answers 503 so the client keeps the batch and retries.
/// </summary>
public sealed class AppEventsHandler(IAppEventStore store, MachineMask mask, TimeProvider clock, Races.RaceTapeEvents tapes, ILogger<AppEventsHandler> logger)
{
    private const int MaxLevel = 1_000_000;

    public async Task<IResult> ReceiveAsync(HttpContext context)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = AppEventLimits.MaxBatchBytes;
        var (body, status, reason) = await BodyReader.ReadAsync(context.Request, AppEventLimits.MaxBatchBytes, context.RequestAborted);
        if (body is null)
            return Refusal.Refuse(context, logger, status, reason!);

        AppEventBatch? batch;
        try
        {
            batch = JsonSerializer.Deserialize<AppEventBatch>(body, StrictJson.Options);
        }
        catch (JsonException e)
        {
            return Refusal.Refuse(context, logger, StatusCodes.Status400BadRequest, JsonFault.Describe(e, "an event batch"));
        }
        if (batch?.events is not { Length: > 0 } events)
            return Refusal.Refuse(context, logger, StatusCodes.Status400BadRequest, "the batch holds no events");
        if (events.Length > AppEventLimits.MaxBatchEvents)
            return Refusal.Refuse(context, logger, StatusCodes.Status413PayloadTooLarge, $"a batch holds at most {AppEventLimits.MaxBatchEvents} events");

        for (var i = 0; i < events.Length; i++)
            if (AppEventLimits.Check(events[i]) is { } problem)
                return Refusal.Refuse(context, logger, StatusCodes.Status400BadRequest, $"event {i}: {problem}");
        if (await tapes.JudgeAsync(events, context.RequestAborted) is var (tapeStatus, tapeReason))
        {
            if (tapeStatus == StatusCodes.Status503ServiceUnavailable)
                context.Response.Headers.RetryAfter = RetryAfter.Seconds(TimeSpan.FromSeconds(2));
            return Refusal.Refuse(context, logger, tapeStatus, tapeReason);
        }

        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var received = new ReceivedEvent[events.Length];
        for (var i = 0; i < events.Length; i++)
        {
            var e = events[i];
            received[i] = new ReceivedEvent(e, e.device.Length == 0 ? "" : mask.Mask(e.device), LevelOf(e), now);
        }

        // A storage failure becomes the server's one 503 with Retry-After, so the client keeps the batch.
        var stored = await store.StoreAsync(received, context.RequestAborted);
        return Results.Json(new AppEventReceipt { stored = stored, duplicates = events.Length - stored }, WireJson.Options);
    }

    public async Task<IResult> LevelsAsync(HttpContext context) =>
        Results.Json(await store.LevelFunnelAsync(context.RequestAborted), WireJson.Options);

    /// <summary>The level of a start or finish event, from its "Level" parameter; null for any other event.</summary>
    private static int? LevelOf(AppEventItem e)
    {
        if (e.kind != AppEventKinds.Event || e.name is not (SqlAppEventStore.StartEvent or SqlAppEventStore.FinishEvent))
            return null;
        if (e.parameters is null || !e.parameters.TryGetValue("Level", out var text))
            return null;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level is >= 1 and <= MaxLevel ? level : null;
    }
}
