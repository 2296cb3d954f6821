using System.Buffers.Binary;

namespace Server.Dashboard.Content;

/// <summary>
/// Checks that an upload is a whole PNG file: the signature, a header chunk first with a size inside the limit,
/// every chunk's length and checksum, and the end chunk last with nothing after it.
/// </summary>
public static class PngCheck
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Why the bytes are not a PNG picture of at most <paramref name="maxSide"/> pixels a side; null when they are.</summary>
    public static string? Problem(ReadOnlySpan<byte> data, int maxSide)
    {
        if (data.Length < Signature.Length + 25 || !data[..8].SequenceEqual(Signature))
            return "the file is not a PNG picture";
        var at = 8;
        var first = true;
        var hasData = false;
        while (at + 12 <= data.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            if (length > int.MaxValue || at + 12 + (long)length > data.Length)
                return "the PNG file is cut short";
            var type = data.Slice(at + 4, 4);
            var body = data.Slice(at + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8 + (int)length)..]);
            if (Server.Content.PngEncoder.ChunkCrc(data.Slice(at + 4, 4 + (int)length)) != crc)
                return "the PNG file is damaged (a checksum does not match)";
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13)
                    return "the PNG file does not start with its header";
                var width = BinaryPrimitives.ReadUInt32BigEndian(body);
                var height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (width == 0 || height == 0 || width > maxSide || height > maxSide)
                    return $"the picture is {width}×{height} pixels; at most {maxSide} a side";
                first = false;
            }
            else if (type.SequenceEqual("IDAT"u8))
                hasData = true;
            at += 12 + (int)length;
            if (type.SequenceEqual("IEND"u8))
                return at == data.Length ? (hasData ? null : "the PNG file holds no picture data") : "the PNG file has data after its end";
        }
        return "the PNG file is cut short";
    }
}
