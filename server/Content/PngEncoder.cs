/*
 * Turns raw RGB pixels into a complete PNG held in memory, which PromoPicture uses for its painted
 * pictures. Encode writes the signature and then the header, one compressed data chunk and the end
 * chunk, in the order the format requires. WriteChunk frames each of them with a length and a
 * checksum computed through the shared lookup table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Server.Content;

/// <summary>A minimal PNG writer (8-bit RGB, no filtering) for the generated default pictures.</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Encodes <paramref name="rgb"/>: three bytes per pixel, rows top to bottom.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgb)
    {
        // A 160 by 80 picture, for example, needs exactly 38,400 bytes.
        if (width <= 0 || height <= 0 || rgb.Length != width * height * 3)
            throw new ArgumentException("The pixel data does not match the picture's size.", nameof(rgb));

        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        // The last three bytes stay 0: the standard compression and filter methods, and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 2; // colour type: RGB
        WriteChunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        // The inner using has to end before raw is read, because disposing the zlib stream writes
        // its last block and checksum.
        using (var zlib = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Each row starts with its own filter byte, so a row of 160 pixels takes 481 bytes
                // before compression.
                zlib.WriteByte(0); // filter: none
                zlib.Write(rgb.Slice(y * width * 3, width * 3));
            }
        }
        WriteChunk(output, "IDAT", raw.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data. The type
    /// must have four ASCII characters.
    /// </summary>
    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> typeBytes = [(byte)type[0], (byte)type[1], (byte)type[2], (byte)type[3]];
        output.Write(typeBytes);
        output.Write(data);
        // The running value is carried from the type into the data and inverted once at the end,
        // which equals a single pass over both joined together.
        uint crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>The PNG chunk checksum of <paramref name="data"/> (its type and body).</summary>
    public static uint ChunkCrc(ReadOnlySpan<byte> data) => Crc(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    /// <summary>
    /// Works on the bare running value; callers supply the all-ones start and the final inversion.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // Applies eight single-bit CRC steps to each byte value. For 128, seven shifts leave
            // 1, and the eighth step yields 0xEDB88320.
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
