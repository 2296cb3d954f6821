/*
 * Packs values back to back into one growing array. Each write gets space at the end from Room,
 * fills it, then advances Length. Nothing marks a field's kind or width, so a reader must take the
 * fields in the order written.
 */
using System.Buffers.Binary;

namespace OxBasic.Wire.Races;

/// <summary>Appends the tape's field kinds to a growing buffer.</summary>
internal sealed class TapeBytes
{
    private byte[] _buffer = new byte[512];

    public int Length { get; private set; }

    /// <summary>
    /// A view of the current array, so take it after the last write: growth moves later writes to a
    /// new array.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Room(bytes.Length));
        Length += bytes.Length;
    }

    public void Byte(byte value)
    {
        Room(1)[0] = value;
        Length++;
    }

    /// <summary>
    /// Seven bits a byte, lowest first, with the top bit set on all but the last: 300 becomes AC
    /// 02.
    /// </summary>
    public void VarUInt(ulong value)
    {
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }
        Byte((byte)value);
    }

    /// <summary>
    /// Zigzag keeps small negatives short: -3 becomes 5 and 3 becomes 6.
    /// </summary>
    public void VarInt(long value) => VarUInt((ulong)((value << 1) ^ (value >> 63)));

    public void UInt32(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(Room(4), value);
        Length += 4;
    }

    public void UInt64(ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(Room(8), value);
        Length += 8;
    }

    public void Single(float value) => UInt32(BitConverter.SingleToUInt32Bits(value));

    /// <summary>
    /// Leaves Length alone; the caller must add what it wrote, or the next write overlaps it.
    /// </summary>
    private Span<byte> Room(int count)
    {
        if (Length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + count));
        return _buffer.AsSpan(Length, count);
    }
}
