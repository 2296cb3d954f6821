/*
 * Holds PngCheck.Problem to its contract: null for a whole picture within the size limit,
 * otherwise a text that names the problem. The good picture comes from the server's own encoder,
 * and the bad ones are mostly that picture with bytes cut, changed or added.
 */
using System.Buffers.Binary;
using Server.Content;
using Server.Dashboard.Content;

namespace Server.Tests.Dashboard;

public sealed class PngCheckTests
{
    /// <summary>
    /// A black picture, three zero bytes to a pixel.
    /// </summary>
    private static byte[] Png(int width, int height) => PngEncoder.Encode(width, height, new byte[width * height * 3]);

    [Fact]
    public void A_whole_png_within_the_size_passes() => Assert.Null(PngCheck.Problem(Png(160, 80), 2048));

    public static TheoryData<string, byte[], string> Bad()
    {
        var good = Png(40, 20);
        var cut = good[..^10];
        var flipped = good.ToArray();
        flipped[40] ^= 0xFF; // inside the picture data: its checksum no longer matches
        var trailing = good.Concat(new byte[] { 1, 2, 3 }).ToArray();
        var huge = Png(40, 20);
        BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(16), 5000); // width in the header, checksum fixed below
        // The header's checksum covers its type and 13 data bytes, 17 from offset 12, and is
        // stored at 29. Without this the file would be refused for its checksum before its width
        // mattered.
        BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(29), PngEncoder.ChunkCrc(huge.AsSpan(12, 17)));
        return new()
        {
            { "text", "<svg onload=alert(1)>"u8.ToArray(), "not a PNG" },
            { "cut short", cut, "cut short" },
            { "damaged", flipped, "checksum" },
            { "data after the end", trailing, "after its end" },
            { "too wide", huge, "5000×20" },
            { "empty", [], "not a PNG" },
        };
    }

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_file_that_is_not_a_whole_png_within_the_size_is_refused(string what, byte[] data, string problem)
    {
        var found = PngCheck.Problem(data, 2048);
        // A null answer, meaning no problem found, fails here too.
        Assert.True(found?.Contains(problem, StringComparison.Ordinal) == true, $"{what}: {found}");
    }
}
