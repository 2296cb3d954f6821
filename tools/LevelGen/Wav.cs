/*
 * Synthesises a sound sample by sample in RisingBlip, then has Encode put a WAV header in front of
 * the samples and return the whole file as bytes.
 */
namespace LevelGen;

/// <summary>Writes the generated sounds as 16-bit mono PCM WAV files.</summary>
internal static class Wav
{
    private const int SampleRate = 22050;

    /// <summary>A short rising blip: a sine sweeping up an octave with a quick attack and a soft decay.</summary>
    public static byte[] RisingBlip(float seconds = 0.18f, float fromHz = 880f, float toHz = 1760f)
    {
        var count = (int)(seconds * SampleRate);
        var samples = new short[count];
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)count;
            var frequency = fromHz * MathF.Pow(toHz / fromHz, t);
            // Adding up the phase step by step keeps the wave continuous while its frequency
            // changes.
            phase += 2 * Math.PI * frequency / SampleRate;
            // The attack reaches full level at t = 0.04, about 7 ms of the default 0.18 s.
            var envelope = MathF.Min(1f, t * 25f) * MathF.Pow(1f - t, 1.6f);
            // The weights 0.8 and 0.2 add up to 1, so the value stays within ±0.6 and fits a
            // short.
            var value = (Math.Sin(phase) * 0.8 + Math.Sin(phase * 2) * 0.2) * envelope * 0.6;
            samples[i] = (short)Math.Round(value * short.MaxValue);
        }
        return Encode(samples);
    }

    private static byte[] Encode(short[] samples)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the fmt chunk and 8
        // for the data header make 36.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
            w.Write(s);
        w.Flush();
        return stream.ToArray();
    }
}
