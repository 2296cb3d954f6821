using System.Collections.Concurrent;
using System.Diagnostics;
using Game.Races;
using Game.UI.Strokes;
using OxBasic.Wire.Races;

namespace Bench;

/// <summary>
/// Distinct race tapes for the verification probe: every level with every canonical stroke at a few frame
/// lengths (as different windows give them), recorded on all cores; races that do not end within the time
/// limit are left out, so the pool holds whole races of many levels. Tapes are kept in a folder and used again
/// by later runs (and other builds) while this build's levels and rules still take them.
/// </summary>
public static class RaceTapePool
{
    private const int Levels = 30;
    private const float MaxRaceSeconds = 45f;

    /// <summary>At least <paramref name="count"/> tapes when recording them fits in <paramref name="limit"/>: those in <paramref name="folder"/> first.</summary>
    public static List<(RaceTape Tape, byte[] Bytes)> Load(string assets, string folder, int count, TimeSpan limit)
    {
        Directory.CreateDirectory(folder);
        var kept = new List<(RaceTape, byte[])>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.tape").Order(StringComparer.Ordinal))
        {
            var bytes = File.ReadAllBytes(file);
            if (RaceTapeCodec.TryRead(bytes, out _) is { } tape && TapeReplay.CheckIdentity(tape, assets) is null)
                kept.Add((tape, bytes));
        }
        if (kept.Count < count)
        {
            var known = kept.Select(k => Name(k.Item2)).ToHashSet();
            foreach (var (tape, bytes) in Record(assets, count - kept.Count, limit))
            {
                // Two jobs may have drawn the same race: each tape is in the pool once.
                if (!known.Add(Name(bytes)))
                    continue;
                File.WriteAllBytes(Path.Combine(folder, Name(bytes) + ".tape"), bytes);
                kept.Add((tape, bytes));
            }
        }
        // Shuffled with a fixed seed, so that levels mix in every part of a run.
        new Random(21).Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(kept));
        return kept;
    }

    private static string Name(byte[] bytes) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));

    private static List<(RaceTape Tape, byte[] Bytes)> Record(string assets, int count, TimeSpan limit)
    {
        var jobs = new ConcurrentQueue<(int Level, string Stroke, float FrameSeconds)>();
        // Frame lengths from 1/60 s up by steps finer than a tick, picked at random so that later runs record new races.
        var pick = new Random();
        for (var i = 0; i < count * 3; i++)
            jobs.Enqueue((1 + pick.Next(Levels), CanonicalStroke.Names[pick.Next(CanonicalStroke.Names.Count)], 1f / 60f + pick.Next(2000) * 0.0000037f));
        var tapes = new ConcurrentBag<(RaceTape, byte[])>();
        var clock = Stopwatch.StartNew();
        var threads = Enumerable.Range(0, Environment.ProcessorCount).Select(_ => new Thread(() =>
        {
            while (tapes.Count < count && clock.Elapsed < limit && jobs.TryDequeue(out var job))
            {
                var tape = TapedRace.Play(assets, job.Level, CanonicalStroke.Points(job.Stroke)!, job.FrameSeconds,
                    (int)(MaxRaceSeconds / job.FrameSeconds));
                if (tape is { Result.Outcome: not TapeOutcome.Timeout })
                    tapes.Add((tape, RaceTapeCodec.Write(tape)));
            }
        })).ToList();
        using (ExecutionContext.SuppressFlow())
            foreach (var t in threads)
                t.Start();
        foreach (var t in threads)
            t.Join();
        return [.. tapes];
    }
}
