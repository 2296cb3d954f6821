/*
 * Takes a clip's channel count, sample rate and length from a sound file's header, leaving the
 * samples undecoded. Read opens the file and the caller's ogg flag, not the content, picks the
 * parser: NVorbis for Ogg, a hand-written walk over the RIFF chunks for WAV. Both return null with
 * an error for content they reject, while a failure to open the file reaches the caller as an
 * exception.
 */
using System.Buffers.Binary;
using NVorbis;

namespace Engine.Assets;

/// <summary>Reads channel count, sample rate and duration from a WAV or Ogg Vorbis file without decoding it.</summary>
internal static class AudioHeaderReader
{
    /// <summary>The clip described by the file at <paramref name="fullPath"/>; null with <paramref name="error"/> when it is not a usable sound.</summary>
    public static AudioClip? Read(string fullPath, bool ogg, out string error)
    {
        using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ogg ? ReadOgg(stream, fullPath, out error) : ReadWav(stream, fullPath, out error);
    }

    private static AudioClip? ReadOgg(Stream stream, string fullPath, out string error)
    {
        try
        {
            // The false leaves the stream open when the reader is disposed; Read owns it and
            // closes it.
            using var reader = new VorbisReader(stream, false);
            if (reader.Channels <= 0 || reader.SampleRate <= 0)
            {
                error = "Ogg Vorbis header has no channels or no sample rate";
                return null;
            }
            error = "";
            return new AudioClip(fullPath, reader.Channels, reader.SampleRate, (float)reader.TotalTime.TotalSeconds);
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or EndOfStreamException or IndexOutOfRangeException)
        {
            error = $"not a valid Ogg Vorbis file ({e.Message})";
            return null;
        }
    }

    private static AudioClip? ReadWav(Stream stream, string fullPath, out string error)
    {
        Span<byte> head = stackalloc byte[12];
        if (!ReadExactly(stream, head) || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return null;
        }
        int channels = 0, sampleRate = 0, byteRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (ReadExactly(stream, chunk))
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            // RIFF chunks start on even offsets, so an odd size has a pad byte after it: 5 gives
            // 6, 8 stays 8.
            var padded = size + (size & 1);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || !ReadExactly(stream, fmt))
                    break;
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                byteRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
                // 16 bytes of the chunk are already read, so a size of 18 skips 2 more to reach
                // the next header.
                stream.Seek(padded - 16, SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                // The length needs the byte rate, so a data chunk that comes before the format
                // chunk ends the search.
                if (channels <= 0 || sampleRate <= 0 || byteRate <= 0)
                    break;
                // A streamed file may leave the size unset (0 or all ones): take what the file holds.
                var available = Math.Max(0, stream.Length - stream.Position);
                // The cap keeps a cut-off file from reporting more sound than it holds. With a
                // byte rate of 176400, 88200 bytes last 0.5 seconds.
                var dataSize = size == 0 || size == uint.MaxValue ? available : Math.Min(size, available);
                error = "";
                return new AudioClip(fullPath, channels, sampleRate, (float)((double)dataSize / byteRate));
            }
            else
            {
                // Seeking past the end does not throw here; the next header read fails and ends
                // the loop.
                stream.Seek(padded, SeekOrigin.Current);
            }
        }
        error = channels <= 0 ? "WAVE file has no valid format chunk" : "WAVE file has no data chunk";
        return null;
    }

    /// <summary>
    /// Turns a short read into false, so running out of bytes is an ordinary end for the chunk
    /// loop; other I/O errors still propagate.
    /// </summary>
    private static bool ReadExactly(Stream stream, Span<byte> buffer)
    {
        try
        {
            stream.ReadExactly(buffer);
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }
}
