using OxBasic.Wire.AppEvents;
using OxBasic.Wire.Races;

namespace Server.Races;

/// <summary>
/// Race tapes that arrive as app events: each is judged like a POST /races before its batch is stored, so a
/// busy pool makes the client keep the batch, and a refused tape is refused as a bad event (the client sets
/// that one event aside). The stored event keeps the verdict, not the tape.
/// </summary>
public sealed class RaceTapeEvents(RaceHandler races)
{
    /// <summary>Judges every tape event of <paramref name="events"/>; the status and reason to refuse the batch with, or null.</summary>
    public async Task<(int Status, string Reason)?> JudgeAsync(AppEventItem[] events, CancellationToken ct)
    {
        for (var i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e.kind != AppEventKinds.Event || e.name != RaceTapeEvent.Name)
                continue;
            if (Server.Statistics.RequestCheck.Machine(e.device) is { } badDevice)
                return (StatusCodes.Status400BadRequest, $"event {i}: a race tape needs its device ({badDevice})");
            var bytes = RaceTapeEvent.Read(e.parameters);
            if (bytes is null)
                return (StatusCodes.Status400BadRequest, $"event {i}: the race tape's pieces are missing or not base64");
            var judged = await races.JudgeAsync(e.device, bytes, ct);
            if (judged.Verdict is not { } verdict)
                return (judged.Status == StatusCodes.Status503ServiceUnavailable ? judged.Status : StatusCodes.Status400BadRequest,
                    $"event {i}: {judged.Reason}");
            e.parameters = new Dictionary<string, string>
            {
                ["Level"] = verdict.level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["Won"] = verdict.won ? "1" : "0",
                ["Verified"] = verdict.duplicate ? "again" : "1",
            };
        }
        return null;
    }
}
