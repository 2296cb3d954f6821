/*
 * Builds a silent PCM WAVE file in memory: the RIFF header, an optional LIST chunk, then the
 * format and data chunks, with sizes derived from the arguments.
 */
using System.Text;

namespace Engine.Tests.Assets;

/// <summary>Writes minimal PCM WAVE files for loader tests.</summary>
internal static class WavFile
{
    public static byte[] Make(int channels, int sampleRate, int bitsPerSample, int frames, bool withListChunk = false)
    {
        var blockAlign = channels * bitsPerSample / 8;
        var dataSize = frames * blockAlign;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is known only once all chunks are written and is
        // filled in at offset 4 below.
        w.Write(0);
        w.Write("WAVE"u8);
        if (withListChunk)
        {
            w.Write("LIST"u8);
            // The odd length of 3 is followed by four bytes: RIFF pads chunks to an even size
            // without counting the pad, so a reader must skip 4.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)bitsPerSample);
        w.Write("data"u8);
        w.Write(dataSize);
        w.Write(new byte[dataSize]);
        w.Flush();
        var bytes = stream.ToArray();
        BitConverter.TryWriteBytes(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
