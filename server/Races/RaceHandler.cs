using System.Security.Cryptography;
using Game.Races;
using Microsoft.Extensions.Options;
using OxBasic.Wire;
using OxBasic.Wire.Races;
using Server.Hosting;
using Server.Options;
using Server.Statistics;

namespace Server.Races;

/// <summary>
/// POST /races: a tape within the body limit, read, checked against this build's level and rules, re-run on
/// the verifier's pool, and counted only when the re-run sees exactly what the tape claims. Anything else is a
/// 4xx with its reason, one log line and a line in the refused list; a full queue is a 503 with Retry-After.
/// GET /races/times and /races/gold read the verified boards.
/// </summary>
public sealed class RaceHandler(RaceVerifier verifier, IRaceStore store, MachineMask mask, TimeProvider clock,
    IOptions<RaceOptions> options, ILogger<RaceHandler> logger)
{
    private static readonly TimeSpan s_busyWait = TimeSpan.FromSeconds(2);

    public async Task<IResult> SubmitAsync(HttpContext context)
    {
        var device = context.Request.Query["device"].ToString();
        if (RequestCheck.Machine(device) is { } badDevice)
            return Refusal.Refuse(context, logger, StatusCodes.Status400BadRequest, badDevice);
        var (body, status, reason) = await BodyReader.ReadAsync(context.Request, context.RequestAborted);
        var judged = body is null
            ? await RefuseAsync(device, 0, status, "size", reason!, context.RequestAborted)
            : await JudgeAsync(device, body, context.RequestAborted);
        if (judged.Verdict is { } verdict)
            return Results.Json(verdict, WireJson.Options);
        if (judged.Status == StatusCodes.Status503ServiceUnavailable)
            context.Response.Headers.RetryAfter = RetryAfter.Seconds(s_busyWait);
        return Refusal.Refuse(context, logger, judged.Status, judged.Reason!);
    }

    /// <summary>
    /// Reads, checks, re-runs and counts one tape of <paramref name="device"/>: the verdict, or the status and
    /// reason to refuse it with (refusals other than a busy pool are noted in the refused list).
    /// </summary>
    public async Task<Judgement> JudgeAsync(string device, byte[] body, CancellationToken ct)
    {
        var tape = RaceTapeCodec.TryRead(body, out var unreadable);
        if (tape is null)
            return await RefuseAsync(device, 0, StatusCodes.Status400BadRequest, unreadable!.Code, unreadable.Message, ct);
        if (TapeReplay.CheckIdentity(tape, options.Value.Assets) is { } other)
            return await RefuseAsync(device, tape.Level, StatusCodes.Status422UnprocessableEntity, other.Code, other.Message, ct);

        // A tape counted before is answered from the store: it was verified then, and counts once.
        var hash = Hash(tape);
        var won = tape.Result.Outcome == TapeOutcome.Success;
        RecordOutcome stored;
        if (await store.HasTapeAsync(hash, ct))
            stored = new RecordOutcome(true, false, false);
        else
        {
            var running = verifier.TryVerify(tape, hash);
            if (running is null)
                return new Judgement(StatusCodes.Status503ServiceUnavailable, "every race checker is busy; try again later", null);
            var result = await running;
            if (result.Difference(tape) is { } difference)
                return await RefuseAsync(device, tape.Level, StatusCodes.Status422UnprocessableEntity,
                    result.Refused?.Code ?? "claim", result.Refused is null ? $"the race does not play out as claimed: {difference}" : difference, ct);
            var race = new VerifiedRace(hash, device, tape.Level, won, tape.Result.Gold, tape.Result.RaceSeconds, tape.Seconds,
                clock.GetUtcNow().ToUnixTimeMilliseconds());
            stored = await store.RecordAsync(race, options.Value.RealTimeAllowanceSeconds, ct);
        }
        var board = await store.TimeBoardAsync(tape.Level, device, 0, 0, ct);
        return new Judgement(StatusCodes.Status200OK, null, new RaceVerdict
        {
            level = tape.Level,
            won = won,
            raceSeconds = tape.Result.RaceSeconds,
            gold = tape.Result.Gold,
            duplicate = stored.Duplicate,
            goldCounted = stored.GoldCounted,
            newBest = stored.NewBest,
            rank = board.Own?.Rank ?? 0,
            bestSeconds = board.Own?.Value ?? 0,
        });
    }

    public async Task<IResult> TimesAsync(HttpContext context)
    {
        var device = context.Request.Query["device"].ToString();
        if (RequestCheck.Machine(device) is { } badDevice)
            return Refusal.Refuse(context, logger, StatusCodes.Status400BadRequest, badDevice);
        if (!int.TryParse(context.Request.Query["level"].ToString(), out var level) || level < 1 || level > RaceTapeFormat.MaxLevel)
            return Refusal.Refuse(context, logger, StatusCodes.Status400BadRequest, $"level must be a whole number from 1 to {RaceTapeFormat.MaxLevel}");
        var o = options.Value;
        return Reply(await store.TimeBoardAsync(level, device, o.TopCount, o.AroundCount, context.RequestAborted), device);
    }

    public async Task<IResult> GoldAsync(HttpContext context)
    {
        var device = context.Request.Query["device"].ToString();
        if (RequestCheck.Machine(device) is { } badDevice)
            return Refusal.Refuse(context, logger, StatusCodes.Status400BadRequest, badDevice);
        var o = options.Value;
        return Reply(await store.GoldBoardAsync(device, o.TopCount, o.AroundCount, context.RequestAborted), device);
    }

    // Other devices' ids are the protocol's only credential: lists carry their stand-in hash.
    private IResult Reply(RaceBoard board, string device)
    {
        RaceBoardLine Line(BoardEntry e) => new()
        {
            rank = e.Rank,
            device = e.Device == device ? device : mask.Mask(e.Device),
            value = e.Value,
            reachedAt = e.ReachedAt,
        };
        return Results.Json(new RaceBoardReply
        {
            top = [.. board.Top.Select(Line)],
            own = board.Own is null ? null : Line(board.Own),
            around = [.. board.Around.Select(Line)],
            entries = board.Entries,
        }, WireJson.Options);
    }

    private async Task<Judgement> RefuseAsync(string device, int level, int status, string code, string reason, CancellationToken ct)
    {
        await store.RefuseAsync(new RefusedTape(0, device, level, code, reason, clock.GetUtcNow().ToUnixTimeMilliseconds()), ct);
        return new Judgement(status, $"{code}: {reason}", null);
    }

    // The same race, however it was packed, is the same tape: the hash is of its canonical bytes.
    private static string Hash(RaceTape tape) => Convert.ToHexStringLower(SHA256.HashData(RaceTapeCodec.Write(tape)));
}
