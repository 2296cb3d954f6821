/*
 * Takes RaceTapeCodec through writing and reading, starting from the valid tape that Sample
 * builds. Damaged spoils the bytes after Write, so its cases meet the checks on size, magic,
 * version, checksum and length. OutOfRange edits the tape before Write, so the checksum fits the
 * bad value and the refusal has to come from the checks on the values themselves. TryRead reports
 * failure by returning null with an error whose Code the tests compare.
 */
using OxBasic.Wire.Races;

namespace Game.Tests.Tapes;

public sealed class RaceTapeCodecTests
{
    internal static RaceTape Sample(int strokes = 3)
    {
        var ticks = new List<ushort>();
        var events = new List<TapeEvent>();
        // The fixed seed gives the same tape on every call with the same stroke count, so sizes
        // and byte positions stay stable between runs.
        var rng = new Random(7);
        // Thirty seconds of a window's frames: 1/60 s with a tick of jitter now and then.
        for (var i = 0; i < 1800; i++)
            ticks.Add((ushort)(20 + (rng.Next(10) == 0 ? rng.Next(-1, 2) : 0)));
        // Strokes start 400 frames apart. Up to four keep the events in frame order, the fourth
        // ending at frame 1290; a fifth would start at 1630, after the press at 1500 that is added
        // later.
        var frame = 30;
        for (var s = 0; s < strokes; s++, frame += 400)
        {
            // A mouse stroke: whole pixels, a few of them a frame.
            int x = 200, y = 150;
            // Each step moves at most 6 pixels per axis, as the upper bound of Next is exclusive.
            // Nothing clamps the walk, so another seed or a longer stroke could leave the 540 by
            // 960 screen, which the reader refuses.
            for (var p = 0; p < 60; p++, x += rng.Next(-6, 7), y += rng.Next(-6, 7))
                events.Add(TapeEvent.Pointer(frame + p, x * 8, y * 8, true));
            // The release comes one frame after the last pressed point and ends the stroke.
            events.Add(TapeEvent.Pointer(frame + 60, 250 * 8, 150 * 8, false));
        }
        events.Add(TapeEvent.Press(1500, 1));
        events.Add(TapeEvent.Keys(1500, 1));
        events.Add(TapeEvent.Keys(1501, 0));
        events.Add(TapeEvent.Focus(1600, true));
        events.Add(TapeEvent.Focus(1650, false));
        // Result.Frames has to equal the number of frame ticks, or the tape is refused when read.
        return new RaceTape
        {
            Level = 3,
            LevelHash = 0x1234_5678_9ABC_DEF0UL,
            RulesHash = 0x0FED_CBA9_8765_4321UL,
            Screen = new TapeScreen(540, 960, 20.5f, 30f, 519.5f, 330f),
            StartClock = new TapeClock(12.5f, 12.48f, 12.5f, 0.02f / 3, 750),
            FrameTicks = ticks,
            Events = events,
            Result = new TapeResult(TapeOutcome.Success, 7, 27.34f, ticks.Count, 0xDEAD_BEEF_0BAD_F00DUL),
        };
    }

    [Fact]
    public void ATapeReadsBackAsWrittenAndATypicalRaceIsSmall()
    {
        var tape = Sample();
        var bytes = RaceTapeCodec.Write(tape);

        var read = RaceTapeCodec.TryRead(bytes, out var error);

        Assert.Null(error);
        Assert.NotNull(read);
        Assert.Equal(tape.FrameTicks, read.FrameTicks);
        Assert.Equal(tape.Events, read.Events);
        // Record equality compares list members by reference, so the lists just compared item by
        // item are swapped in before the remaining fields are checked.
        Assert.Equal(tape with { FrameTicks = read.FrameTicks, Events = read.Events }, read);
        // Thirty seconds of frames and three strokes of sixty points each.
        Assert.InRange(bytes.Length, 1, 1500);
    }

    [Fact]
    public void EveryCutOfATapeIsRefusedAsTruncated()
    {
        var bytes = RaceTapeCodec.Write(Sample(strokes: 1));
        // The first five bytes are the magic and the version, so each cut here keeps a whole
        // header. The longest one lacks only the final byte.
        for (var length = 5; length < bytes.Length; length++)
        {
            Assert.Null(RaceTapeCodec.TryRead(bytes.AsSpan(0, length), out var error));
            Assert.Equal("truncated", error!.Code);
        }
    }

    /// <summary>
    /// Each case holds a label, the damage and the expected error code. Index 4 is the version
    /// byte, after the four bytes of magic. The huge case has a valid header followed by MaxBytes
    /// zeros, which puts it five bytes over the limit.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "empty", _ => [], "magic" },
        { "text", _ => "{\"level\":3}"u8.ToArray(), "magic" },
        { "version 2", b => With(b, 4, 2), "version" },
        { "version 0", b => With(b, 4, 0), "version" },
        { "a flipped byte in the events", b => With(b, b.Length / 2, (byte)(b[b.Length / 2] ^ 0x10)), "checksum" },
        { "an edited state hash", b => With(b, b.Length - 6, (byte)(b[b.Length - 6] + 1)), "checksum" },
        { "a byte appended", b => [.. b, 0], "trailing" },
        { "huge", _ => [.. "SDRT"u8, 1, .. new byte[RaceTapeFormat.MaxBytes]], "size" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedTapesAreRefusedWithAReason(string what, Func<byte[], byte[]> damage, string code)
    {
        var bytes = damage(RaceTapeCodec.Write(Sample()));

        Assert.Null(RaceTapeCodec.TryRead(bytes, out var error));
        Assert.True(code == error!.Code, $"{what}: {error}");
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    /// <summary>
    /// Each edit should break one rule only. The overlong frame therefore also sets Frames to 11
    /// and drops the events, which would otherwise lie past the shortened end. Frames count from 0,
    /// so an event at FrameTicks.Count is the first one too late.
    /// </summary>
    public static TheoryData<string, Func<RaceTape, RaceTape>, string> OutOfRange => new()
    {
        { "level 0", t => t with { Level = 0 }, "range" },
        { "a pointer off the screen", t => t with { Events = [TapeEvent.Pointer(1, 541 * RaceTapeFormat.PositionScale, 10, true)] }, "order" },
        { "an event after the last frame", t => t with { Events = [TapeEvent.Pointer(t.FrameTicks.Count, 10, 10, true)] }, "order" },
        { "a frame count unlike the frames", t => t with { Result = t.Result with { Frames = 5 } }, "range" },
        { "a frame longer than the loop takes", t => t with { FrameTicks = [.. t.FrameTicks.Take(10), (ushort)(RaceTapeFormat.MaxFrameTicks + 1)], Result = t.Result with { Frames = 11 }, Events = [] }, "range" },
        { "an unknown key", t => t with { Events = [TapeEvent.Keys(1, 1 << TapeKeys.Names.Count)] }, "range" },
        { "a negative race time", t => t with { Result = t.Result with { RaceSeconds = -1 } }, "range" },
        { "an endless race time", t => t with { Result = t.Result with { RaceSeconds = float.PositiveInfinity } }, "range" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void ValuesOutsideTheirRangeAreRefused(string what, Func<RaceTape, RaceTape> edit, string code)
    {
        // Write must accept the bad value without complaint, since the refusal is expected from
        // TryRead.
        var bytes = RaceTapeCodec.Write(edit(Sample()));

        Assert.Null(RaceTapeCodec.TryRead(bytes, out var error));
        Assert.True(code == error!.Code, $"{what}: {error}");
    }

    [Fact]
    public void RandomBytesNeverThrowAndNeverRead()
    {
        // A fixed seed makes a failing buffer come up again on the next run.
        var rng = new Random(20260104);
        var good = RaceTapeCodec.Write(Sample(strokes: 1));
        for (var i = 0; i < 2000; i++)
        {
            // Half are noise after a real header, so the reader gets past the magic and version.
            var bytes = new byte[rng.Next(0, 600)];
            rng.NextBytes(bytes);
            if (i % 2 == 0 && bytes.Length > 5)
                good.AsSpan(0, 5).CopyTo(bytes);
            // An exception from TryRead would fail the test by itself, so no separate check is
            // needed.
            Assert.Null(RaceTapeCodec.TryRead(bytes, out var error));
            Assert.NotNull(error);
        }
    }

    /// <summary>
    /// Works on a copy, leaving the caller's array as it was.
    /// </summary>
    private static byte[] With(byte[] bytes, int index, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[index] = value;
        return copy;
    }
}
