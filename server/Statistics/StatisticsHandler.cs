/*
 * Turns one statistics request into a store call and a binary reply. HandleAsync parses the key,
 * reads and decodes the body, and picks by key one of four private methods, which validate through
 * Check, call the store and build the answer. A message refused at that stage travels as an
 * exception: Check and Read throw BadMessage, and HandleAsync turns it into a refusal. Check must
 * run before the store call, because the non-null assertions on the message fields rest on it.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Options;
using OxBasic.Wire;
using Server.Hosting;
using Server.Options;
using Server.Protocol;
using Server.Storage;

namespace Server.Statistics;

/// <summary>
/// One statistics message: the key from the address, the body undone through the send substitution and read
/// as the key's message, checked, stored, and answered with the key and the reply through the reply substitution.
/// </summary>
public sealed class StatisticsHandler(
    IStudioStore store,
    RankingReply rankingReply,
    MachineRateLimiter machineLimiter,
    IOptions<StatisticsOptions> options,
    TimeProvider clock,
    ILogger<StatisticsHandler> logger)
{
    private readonly StatisticsOptions _options = options.Value;

    public async Task<IResult> HandleAsync(HttpContext context, string keyText)
    {
        if (!TryParseKey(keyText, out var key))
            return Refusal.Refuse(context, logger, StatusCodes.Status400BadRequest, "message key is not a decimal 32-bit number");
        // Refusing other keys here avoids reading their bodies, and lets the last arm of the
        // switch below stand for RankSendNickName alone.
        if (key is not (MessageKeys.RankSend or MessageKeys.RankQuest or MessageKeys.RankSendCountryID or MessageKeys.RankSendNickName))
            return Refusal.Refuse(context, logger, StatusCodes.Status404NotFound, "unknown message key");

        var (body, status, reason) = await BodyReader.ReadAsync(context.Request, context.RequestAborted);
        if (body is null)
            return Refusal.Refuse(context, logger, status, reason!);
        // Works in place on the array that Read parses next, so it must run exactly once and
        // before any parsing.
        ByteMaps.Apply(ByteMaps.SendInverse, body);

        try
        {
            // The awaits belong inside the try: a task returned without awaiting would carry its
            // exception past the catches below.
            return key switch
            {
                MessageKeys.RankSend => await SubmitAsync(context, Read<GameRank>(body)),
                MessageKeys.RankQuest => await RankingAsync(context, Read<PlayerRankDataQuest>(body)),
                MessageKeys.RankSendCountryID => await CountryAsync(context, Read<GameRankCountry>(body)),
                _ => await NickNameAsync(context, Read<GameRankNickName>(body)),
            };
        }
        catch (JsonException e)
        {
            return Refusal.Refuse(context, logger, StatusCodes.Status400BadRequest, JsonFault.Describe(e));
        }
        catch (BadMessage e)
        {
            // RetryAfter holds a wait only when Check refused for rate; the 400 refusals pass
            // none.
            return Refusal.Refuse(context, logger, e.Status, e.Message, e.RetryAfter);
        }
    }

    /// <summary>Decimal digits only, and the value must fit 32 bits unsigned: nothing is wrapped.</summary>
    public static bool TryParseKey(string text, out uint key)
    {
        key = 0;
        // The largest key, 4294967295, has ten digits. Leading zeros count towards the length, so
        // 0000000001 passes and 00000000001 does not.
        if (text.Length is 0 or > 10)
            return false;
        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c))
                return false;
        }
        // Ten digits can still be too large: 4294967296 gives false and leaves key at 0.
        return uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out key);
    }

    private async Task<IResult> SubmitAsync(HttpContext context, GameRank m)
    {
        // The chain keeps the first problem found among rank type, score and nickname. It is
        // evaluated before the call, yet Check reports a bad kind or machine ahead of it.
        var machine = Check(m.KindID, m.Machine, RequestCheck.RankType(m.RankType) ?? RequestCheck.Score(m.Num)
            ?? RequestCheck.NickName(m.NickName, _options.NickNameMaxLength), MachineBudget.Write);
        // An empty nickname in a result means the device has none to tell; the stored one stays.
        var nick = string.IsNullOrEmpty(m.NickName) ? null : m.NickName;
        // The time comes from the server's clock, not from the message.
        await store.SubmitAsync(m.KindID!.Value, m.RankType!.Value, machine, m.Num!.Value, nick, Now(), context.RequestAborted);
        return Reply(MessageKeys.RankSend, null);
    }

    private async Task<IResult> RankingAsync(HttpContext context, PlayerRankDataQuest m)
    {
        var machine = Check(m.KindID, m.Machine, RequestCheck.RankType(m.rankType), MachineBudget.Read);
        var snapshot = await store.GetRankingAsync(m.KindID!.Value, m.rankType!.Value, machine, _options.TopCount, context.RequestAborted);
        return Results.Bytes(rankingReply.Make(snapshot, machine, m.rankType.Value), "application/octet-stream");
    }

    private async Task<IResult> CountryAsync(HttpContext context, GameRankCountry m)
    {
        var machine = Check(m.KindID, m.Machine, RequestCheck.Country(m.CountryID, _options.CountryMax), MachineBudget.Write);
        // The reply repeats the value the store returns, not the one the device sent.
        var stored = await store.SetCountryAsync(m.KindID!.Value, machine, m.CountryID!.Value, context.RequestAborted);
        var reply = new CountryBack { KindID = m.KindID.Value, Machine = machine, CountryID = stored };
        return Reply(MessageKeys.RankSendCountryID, JsonSerializer.SerializeToUtf8Bytes(reply, WireJson.Options));
    }

    private async Task<IResult> NickNameAsync(HttpContext context, GameRankNickName m)
    {
        // A null nickname is caught here because RequestCheck.NickName accepts it. An empty one
        // passes and goes to the store, whereas SubmitAsync treats it as absent.
        var machine = Check(m.KindID, m.Machine,
            m.NickName is null ? "NickName is missing" : RequestCheck.NickName(m.NickName, _options.NickNameMaxLength), MachineBudget.Write);
        var stored = await store.SetNickNameAsync(m.KindID!.Value, machine, m.NickName!, context.RequestAborted);
        var reply = new NickNameBack { KindID = m.KindID.Value, Machine = machine, NickName = stored };
        return Reply(MessageKeys.RankSendNickName, JsonSerializer.SerializeToUtf8Bytes(reply, WireJson.Options));
    }

    /// <summary>Checks the head every message shares, then the message's own fields, then the device's rate.</summary>
    private string Check(int? kind, string? machine, string? ownFieldProblem, MachineBudget budget)
    {
        var problem = RequestCheck.Kind(kind, _options.AcceptedKinds) ?? RequestCheck.Machine(machine) ?? ownFieldProblem;
        if (problem is not null)
            throw new BadMessage(StatusCodes.Status400BadRequest, problem);
        // Charged last, so a message with a bad field uses none of the device's budget. Null means
        // admitted; otherwise the result is the wait.
        var wait = machineLimiter.TryAcquire(machine!, budget);
        if (wait is not null)
            throw new BadMessage(StatusCodes.Status429TooManyRequests, "too many messages from this device", wait);
        return machine!;
    }

    /// <summary>
    /// The JSON text null deserializes to a null reference and is refused here; malformed JSON
    /// throws JsonException, which HandleAsync catches.
    /// </summary>
    private static T Read<T>(byte[] body) where T : class =>
        JsonSerializer.Deserialize<T>(body, StrictJson.Options) ?? throw new BadMessage(StatusCodes.Status400BadRequest, "body is JSON null");

    /// <summary>Microseconds since 1970, the time a new best is reached.</summary>
    private long Now() => (clock.GetUtcNow().UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / TimeSpan.TicksPerMicrosecond;

    private static IResult Reply(uint key, byte[]? json) =>
        Results.Bytes(RankingReply.Substituted(key, json), "application/octet-stream");
}
