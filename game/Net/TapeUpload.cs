using Engine.Logging;
using Game.Flow;
using IC.Analytics;
using OxBasic.Wire.Races;

namespace Game.Net;

/// <summary>
/// Sends each finished race's tape to the studio server for checking when the leaderboard is on: as an app
/// event, so it waits in the durable queue while the server cannot be reached and is sent exactly once.
/// </summary>
public static class TapeUpload
{
    public static void Send(RaceTape tape)
    {
        if (!GameConst.LeaderboardOn || AppEventsSdk.Current is not { } events)
            return;
        var parameters = RaceTapeEvent.Parameters(RaceTapeCodec.Write(tape));
        if (parameters is null)
        {
            EngineLog.Warning($"The tape of level {tape.Level} is larger than {RaceTapeEvent.MaxBytes} bytes; it is not sent.");
            return;
        }
        events.LogAppEvent(RaceTapeEvent.Name, null, parameters);
        VerifiedTimes.Sent(tape.Level);
    }
}
