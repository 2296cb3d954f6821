using System.Buffers.Binary;
using System.IO.Compression;

namespace OxBasic.Wire.Races;

/// <summary>Writes race tapes and reads them back, refusing anything that is not a whole, well-formed tape of this version.</summary>
public static class RaceTapeCodec
{
    private const int PointerDownBit = 0x80;

    /// <summary>The tape's bytes.</summary>
    public static byte[] Write(RaceTape tape)
    {
        var w = new TapeBytes();
        w.VarUInt((ulong)tape.Level);
        w.UInt64(tape.LevelHash);
        w.UInt64(tape.RulesHash);

        var s = tape.Screen;
        w.VarUInt((ulong)s.Width);
        w.VarUInt((ulong)s.Height);
        w.Single(s.AreaMinX);
        w.Single(s.AreaMinY);
        w.Single(s.AreaMaxX);
        w.Single(s.AreaMaxY);

        var c = tape.StartClock;
        w.Single(c.Time);
        w.Single(c.FixedTime);
        w.Single(c.UnscaledTime);
        w.Single(c.StepRemainder);
        w.VarUInt((ulong)c.FrameCount);

        WriteFrames(w, tape.FrameTicks);
        WriteEvents(w, tape.Events);

        var r = tape.Result;
        w.Byte((byte)r.Outcome);
        w.VarUInt((ulong)r.Gold);
        w.Single(r.RaceSeconds);
        w.VarUInt((ulong)r.Frames);
        w.UInt64(r.StateHash);

        var packed = Deflate(w.Written);
        var o = new TapeBytes();
        o.Bytes(RaceTapeFormat.Magic);
        o.Byte(RaceTapeFormat.Version);
        o.VarUInt((ulong)packed.Length);
        o.Bytes(packed);
        o.UInt32(Checksum(o.Written));
        return o.Written.ToArray();
    }

    private static byte[] Deflate(ReadOnlySpan<byte> body)
    {
        using var memory = new MemoryStream();
        using (var deflate = new DeflateStream(memory, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(body);
        return memory.ToArray();
    }

    // Inflates at most MaxBodyBytes; null when the data is not deflate or decodes to more.
    private static byte[]? Inflate(ReadOnlySpan<byte> packed)
    {
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(packed.ToArray()), CompressionMode.Decompress);
            // The buffer grows as the body unpacks, up to one byte past the limit: a real tape never takes the
            // limit's worth of memory, and a bomb stops there.
            var buffer = new byte[Math.Min(RaceTapeFormat.MaxBodyBytes + 1, Math.Max(1024, packed.Length * 8))];
            var length = 0;
            int read;
            while ((read = deflate.Read(buffer, length, buffer.Length - length)) > 0)
            {
                length += read;
                if (length == buffer.Length)
                {
                    if (length > RaceTapeFormat.MaxBodyBytes)
                        return null;
                    Array.Resize(ref buffer, Math.Min(RaceTapeFormat.MaxBodyBytes + 1, buffer.Length * 2));
                }
            }
            return buffer.AsSpan(0, length).ToArray();
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    private static void WriteFrames(TapeBytes w, IReadOnlyList<ushort> ticks)
    {
        var runs = new List<(ushort Ticks, int Count)>();
        foreach (var t in ticks)
        {
            if (runs.Count > 0 && runs[^1].Ticks == t)
                runs[^1] = (t, runs[^1].Count + 1);
            else
                runs.Add((t, 1));
        }
        w.VarUInt((ulong)runs.Count);
        foreach (var (t, count) in runs)
        {
            w.VarUInt(t);
            w.VarUInt((ulong)count);
        }
    }

    private static void WriteEvents(TapeBytes w, IReadOnlyList<TapeEvent> events)
    {
        w.VarUInt((ulong)events.Count);
        int frame = 0, x = 0, y = 0;
        foreach (var e in events)
        {
            w.VarUInt((ulong)(e.Frame - frame));
            frame = e.Frame;
            if (e.Kind == TapeEventKind.Pointer)
            {
                w.Byte((byte)((byte)e.Kind | (e.Value != 0 ? PointerDownBit : 0)));
                w.VarInt(e.X - x);
                w.VarInt(e.Y - y);
                x = e.X;
                y = e.Y;
            }
            else
            {
                w.Byte((byte)e.Kind);
                w.VarUInt((ulong)e.Value);
            }
        }
    }

    /// <summary>Reads a tape; null with <paramref name="error"/> saying why when the bytes are not one this build reads.</summary>
    public static RaceTape? TryRead(ReadOnlySpan<byte> bytes, out TapeError? error)
    {
        error = null;
        if (bytes.Length > RaceTapeFormat.MaxBytes)
            return Fail(out error, "size", $"the tape has {bytes.Length} bytes; at most {RaceTapeFormat.MaxBytes} are read");
        var magic = RaceTapeFormat.Magic;
        if (bytes.Length < magic.Length || !bytes[..magic.Length].SequenceEqual(magic))
            return Fail(out error, "magic", "not a race tape (it does not start with \"SDRT\")");
        if (bytes.Length == magic.Length)
            return Fail(out error, "truncated", "the tape ends before its version");
        var version = bytes[magic.Length];
        if (version != RaceTapeFormat.Version)
            return Fail(out error, "version", $"tape format version {version}; this build reads version {RaceTapeFormat.Version} only");

        var outer = new TapeCursor(bytes);
        outer.Bytes(magic.Length + 1);
        var packedLength = outer.Bounded("the packed length", 0, RaceTapeFormat.MaxBytes);
        if (outer.Failed is not null)
            return Fail(out error, outer.FailedCode, outer.Failed);
        var end = outer.Position + packedLength + sizeof(uint);
        if (bytes.Length < end)
            return Fail(out error, "truncated", $"the tape ends early, at byte {bytes.Length} of {end}");
        if (bytes.Length > end)
            return Fail(out error, "trailing", $"{bytes.Length - end} bytes follow the end of the tape");
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]) != Checksum(bytes[..^4]))
            return Fail(out error, "checksum", "the tape's checksum does not match its bytes (it was changed or damaged)");
        var body = Inflate(bytes.Slice(outer.Position, packedLength));
        if (body is null)
            return Fail(out error, "damaged", $"the tape's body does not unpack to at most {RaceTapeFormat.MaxBodyBytes} bytes");

        var r = new TapeCursor(body);
        var level = r.Bounded("the level", 1, RaceTapeFormat.MaxLevel);
        var levelHash = r.UInt64();
        var rulesHash = r.UInt64();
        var screen = new TapeScreen(
            r.Bounded("the screen width", 1, RaceTapeFormat.MaxScreenSide),
            r.Bounded("the screen height", 1, RaceTapeFormat.MaxScreenSide),
            r.Single("the drawing area"), r.Single("the drawing area"), r.Single("the drawing area"), r.Single("the drawing area"));
        var clock = new TapeClock(r.Single("the start time"), r.Single("the start fixed time"), r.Single("the start unscaled time"),
            r.Single("the step remainder"), r.Bounded("the start frame count", 0, int.MaxValue));
        if (r.Failed is null && (clock.Time < 0 || clock.FixedTime < 0 || clock.UnscaledTime < 0 || clock.StepRemainder < 0 || clock.StepRemainder >= 1f))
            return Fail(out error, "range", "the start clock has a negative time or a remainder of a second or more");
        var ticks = ReadFrames(ref r);
        var events = ReadEvents(ref r, ticks?.Count ?? 0, screen, out var orderError);
        if (orderError is not null)
            return Fail(out error, "order", orderError);
        var outcome = (TapeOutcome)r.Byte();
        var gold = r.Bounded("the gold", 0, RaceTapeFormat.MaxGold);
        var seconds = r.Single("the race time");
        var frames = r.Bounded("the result's frame count", 0, RaceTapeFormat.MaxFrames);
        var stateHash = r.UInt64();
        if (r.Failed is not null)
            return Fail(out error, r.FailedCode == "truncated" ? "damaged" : r.FailedCode, r.Failed);
        if (!r.AtEnd)
            return Fail(out error, "damaged", $"{body.Length - r.Position} unread bytes follow the tape's result");
        if (!Enum.IsDefined(outcome))
            return Fail(out error, "range", $"unknown outcome {(byte)outcome}");
        if (seconds < 0)
            return Fail(out error, "range", "the race time is negative");
        if (frames != ticks!.Count)
            return Fail(out error, "range", $"the result counts {frames} frames but the tape has {ticks.Count}");
        if (screen.AreaMinX > screen.AreaMaxX || screen.AreaMinY > screen.AreaMaxY)
            return Fail(out error, "range", "the drawing area's corners are swapped");

        return new RaceTape
        {
            Level = level,
            LevelHash = levelHash,
            RulesHash = rulesHash,
            Screen = screen,
            StartClock = clock,
            FrameTicks = ticks,
            Events = events!,
            Result = new TapeResult(outcome, gold, seconds, frames, stateHash),
        };
    }

    private static List<ushort>? ReadFrames(ref TapeCursor r)
    {
        var runs = r.Bounded("the number of frame runs", 0, RaceTapeFormat.MaxFrames);
        var ticks = new List<ushort>();
        for (var i = 0; i < runs && r.Failed is null; i++)
        {
            var t = r.Bounded("a frame length", 0, RaceTapeFormat.MaxFrameTicks);
            var count = r.Bounded("a frame run", 1, RaceTapeFormat.MaxFrames - ticks.Count);
            for (var k = 0; k < count && r.Failed is null; k++)
                ticks.Add((ushort)t);
        }
        return r.Failed is null ? ticks : null;
    }

    private static List<TapeEvent>? ReadEvents(ref TapeCursor r, int frames, TapeScreen screen, out string? orderError)
    {
        orderError = null;
        var count = r.Bounded("the number of events", 0, RaceTapeFormat.MaxEvents);
        var events = new List<TapeEvent>(Math.Min(count, 4096));
        long frame = 0, x = 0, y = 0;
        var maxX = (long)screen.Width * RaceTapeFormat.PositionScale;
        var maxY = (long)screen.Height * RaceTapeFormat.PositionScale;
        for (var i = 0; i < count && r.Failed is null; i++)
        {
            frame += r.Bounded("an event's frame step", 0, RaceTapeFormat.MaxFrames);
            if (r.Failed is null && frame >= frames)
            {
                orderError = $"event {i} falls on frame {frame}, after the tape's {frames} frames";
                return null;
            }
            var head = r.Byte();
            var kind = (TapeEventKind)(head & ~PointerDownBit);
            switch (kind)
            {
                case TapeEventKind.Pointer:
                    x += r.VarInt();
                    y += r.VarInt();
                    if (r.Failed is null && (x < 0 || y < 0 || x > maxX || y > maxY))
                    {
                        orderError = $"pointer event {i} at ({x}, {y})/{RaceTapeFormat.PositionScale} px lies off the {screen.Width}x{screen.Height} screen";
                        return null;
                    }
                    events.Add(TapeEvent.Pointer((int)frame, (int)x, (int)y, (head & PointerDownBit) != 0));
                    break;
                case TapeEventKind.Keys when (head & PointerDownBit) == 0:
                    events.Add(TapeEvent.Keys((int)frame, r.Bounded("a key mask", 0, TapeKeys.AllMask)));
                    break;
                case TapeEventKind.Press when (head & PointerDownBit) == 0:
                    events.Add(TapeEvent.Press((int)frame, r.Bounded("a press mask", 1, TapeKeys.AllMask)));
                    break;
                case TapeEventKind.Focus when (head & PointerDownBit) == 0:
                    events.Add(TapeEvent.Focus((int)frame, r.Bounded("a focus value", 0, 1) == 1));
                    break;
                default:
                    if (r.Failed is null)
                        orderError = $"event {i} has the unknown kind {head}";
                    return null;
            }
        }
        return r.Failed is null ? events : null;
    }

    /// <summary>FNV-1a over <paramref name="bytes"/>, 32 bits.</summary>
    internal static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = 2166136261u;
        foreach (var b in bytes)
            hash = (hash ^ b) * 16777619u;
        return hash;
    }

    private static RaceTape? Fail(out TapeError? error, string code, string message)
    {
        error = new TapeError(code, message);
        return null;
    }
}
