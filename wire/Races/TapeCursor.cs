using System.Buffers.Binary;

namespace OxBasic.Wire.Races;

/// <summary>Reads the tape's field kinds from a span; any read past the end, or an overlong varint, sets <see cref="Failed"/> and returns 0.</summary>
internal ref struct TapeCursor(ReadOnlySpan<byte> bytes)
{
    private readonly ReadOnlySpan<byte> _bytes = bytes;

    public int Position { get; private set; }

    /// <summary>What went wrong first; null while every read fitted.</summary>
    public string? Failed { get; private set; }

    /// <summary>The kind of <see cref="Failed"/>: "truncated" or "range".</summary>
    public readonly string FailedCode => Failed is not null && Failed.StartsWith(EndsEarly, StringComparison.Ordinal) ? "truncated" : "range";

    private const string EndsEarly = "the tape ends early";

    public readonly bool AtEnd => Position == _bytes.Length;

    /// <summary>Skips <paramref name="count"/> bytes.</summary>
    public void Bytes(int count)
    {
        if (Has(count))
            Position += count;
    }

    public byte Byte()
    {
        if (!Has(1))
            return 0;
        return _bytes[Position++];
    }

    public ulong VarUInt()
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (!Has(1))
                return 0;
            var b = _bytes[Position++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
                return value;
        }
        Failed ??= $"a number at byte {Position} is longer than ten bytes";
        return 0;
    }

    public long VarInt()
    {
        var raw = VarUInt();
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>A varint that must lie in [<paramref name="min"/>, <paramref name="max"/>]; else <see cref="Failed"/> names <paramref name="what"/>.</summary>
    public int Bounded(string what, long min, long max, bool signed = false)
    {
        var at = Position;
        var value = signed ? VarInt() : (long)Math.Min(VarUInt(), long.MaxValue);
        if (Failed is not null)
            return 0;
        if (value < min || value > max)
        {
            Failed = $"{what} {value} at byte {at} is outside {min}..{max}";
            return 0;
        }
        return (int)value;
    }

    public uint UInt32()
    {
        if (!Has(4))
            return 0;
        var value = BinaryPrimitives.ReadUInt32LittleEndian(_bytes.Slice(Position, 4));
        Position += 4;
        return value;
    }

    public ulong UInt64()
    {
        if (!Has(8))
            return 0;
        var value = BinaryPrimitives.ReadUInt64LittleEndian(_bytes.Slice(Position, 8));
        Position += 8;
        return value;
    }

    /// <summary>A float that must be finite; else <see cref="Failed"/> names <paramref name="what"/>.</summary>
    public float Single(string what)
    {
        var value = BitConverter.UInt32BitsToSingle(UInt32());
        if (Failed is null && !float.IsFinite(value))
            Failed = $"{what} is not a finite number";
        return value;
    }

    private bool Has(int count)
    {
        if (Failed is not null)
            return false;
        if (_bytes.Length - Position >= count)
            return true;
        Failed = $"{EndsEarly}, at byte {_bytes.Length}";
        return false;
    }
}
