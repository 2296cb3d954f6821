using OxBasic.Wire.Races;

namespace ServerLoad;

/// <summary>
/// Makes forged and broken tapes from a real one, each from (seed, index) alone: raw byte damage, fields edited
/// and the tape packed again (so only the server's checks can catch it), claims edited, input moved. The
/// class of each mutant is its name in the counts.
/// </summary>
public sealed class TapeMutator(RaceTape tape, byte[] bytes, int seed)
{
    /// <summary>Classes whose mutants the server must re-run to judge; kept rare, as each costs a whole race.</summary>
    public static readonly string[] RerunClasses = ["claim-time", "claim-gold", "claim-hash", "claim-outcome", "event-moved", "event-dropped", "frame-length", "start-clock"];

    public (string Class, byte[] Body) Make(int index)
    {
        var rng = new Random(HashCode.Combine(seed, index));
        // One in twenty needs a re-run; the rest are refused before one.
        if (rng.Next(20) == 0)
            return Rerun(rng, RerunClasses[rng.Next(RerunClasses.Length)]);
        return rng.Next(10) switch
        {
            0 => ("bit-flip", Flip(rng)),
            1 => ("truncated", bytes[..rng.Next(bytes.Length)]),
            2 => ("inserted", Insert(rng)),
            3 => ("garbage", Garbage(rng)),
            4 => ("garbage-after-header", [.. bytes[..5], .. Garbage(rng)]),
            5 => ("level", RaceTapeCodec.Write(tape with { Level = rng.Next(3) switch { 0 => rng.Next(-5, 1), 1 => rng.Next(1, 200), _ => int.MaxValue - rng.Next(100) } })),
            6 => ("hashes", RaceTapeCodec.Write(rng.Next(2) == 0 ? tape with { LevelHash = (ulong)rng.NextInt64() } : tape with { RulesHash = (ulong)rng.NextInt64() })),
            7 => ("pointer-off-screen", RaceTapeCodec.Write(tape with { Events = [.. tape.Events, TapeEvent.Pointer(rng.Next(tape.FrameTicks.Count), rng.Next(-1000, 0), rng.Next(1 << 20), true)] })),
            8 => ("frames-claimed", RaceTapeCodec.Write(tape with { Result = tape.Result with { Frames = rng.Next(0, tape.FrameTicks.Count * 2) } })),
            _ => ("huge", [.. bytes, .. Garbage(rng, 17_000 + rng.Next(100_000))]),
        };
    }

    private (string, byte[]) Rerun(Random rng, string kind)
    {
        var r = tape.Result;
        var events = tape.Events.ToList();
        var changed = kind switch
        {
            "claim-time" => tape with { Result = r with { RaceSeconds = r.RaceSeconds - 0.02f * rng.Next(1, 100) } },
            "claim-gold" => tape with { Result = r with { Gold = r.Gold + rng.Next(1, 50) } },
            "claim-hash" => tape with { Result = r with { StateHash = (ulong)rng.NextInt64() } },
            "claim-outcome" => tape with { Result = r with { Outcome = r.Outcome == TapeOutcome.Success ? TapeOutcome.UnLucky : TapeOutcome.Success } },
            "event-moved" when events.Count > 0 => tape with { Events = Move(events, rng) },
            "event-dropped" when events.Count > 0 => tape with { Events = Drop(events, rng) },
            "frame-length" => tape with { FrameTicks = [.. tape.FrameTicks.Select((t, i) => i == rng.Next(tape.FrameTicks.Count) ? (ushort)Math.Min(RaceTapeFormat.MaxFrameTicks, t + 1) : t)] },
            _ => tape with { StartClock = tape.StartClock with { Time = tape.StartClock.Time + rng.Next(1, 1000) } },
        };
        return (kind, RaceTapeCodec.Write(changed));
    }

    private static List<TapeEvent> Move(List<TapeEvent> events, Random rng)
    {
        var i = rng.Next(events.Count);
        var e = events[i];
        events[i] = e.Kind == TapeEventKind.Pointer ? e with { X = Math.Max(0, e.X + rng.Next(-80, 81)), Y = Math.Max(0, e.Y + rng.Next(-80, 81)) } : e;
        return events;
    }

    private static List<TapeEvent> Drop(List<TapeEvent> events, Random rng)
    {
        events.RemoveAt(rng.Next(events.Count));
        return events;
    }

    private byte[] Flip(Random rng)
    {
        var copy = (byte[])bytes.Clone();
        for (var n = rng.Next(1, 4); n > 0; n--)
            copy[rng.Next(copy.Length)] ^= (byte)(1 << rng.Next(8));
        return copy;
    }

    private byte[] Insert(Random rng)
    {
        var at = rng.Next(bytes.Length + 1);
        return [.. bytes[..at], .. Garbage(rng, rng.Next(1, 40)), .. bytes[at..]];
    }

    private static byte[] Garbage(Random rng, int? length = null)
    {
        var garbage = new byte[length ?? rng.Next(0, 2000)];
        rng.NextBytes(garbage);
        return garbage;
    }
}
