/*
 * Plays short clips through the real audio backend, with ALSA's configuration steered by a
 * temporary .asoundrc. Each test writes that file first, then points HOME at its folder and only
 * then opens the backend, because the configuration has to be in place when the device is looked
 * up. The tests then drive numbered sources and read their state back. Playing needs regular
 * Update calls, which Pump makes while it waits for a condition.
 */
using System.Diagnostics;
using Engine.Assets;
using Engine.Logging;
using Engine.Raylib.Audio;
using Desktop.Tests.Run;

namespace Desktop.Tests.Backend;

/// <summary>
/// The audio backend against ALSA's configuration in a temporary home: a "null" device, which takes sound
/// as fast as it is given (so short sounds end at once), or a card that does not exist (no device at all).
/// </summary>
[Collection(Desktop.Tests.Run.DisplayCollection.Name)]
public class RaylibAudioBackendTests
{
    private const int SampleRate = 22050;
    private const float ClipSeconds = 0.25f;

    [Fact]
    public void WithADevice_ClipsPlayLoopStopAndEnd()
    {
        // Disposal runs in reverse order of declaration: the backend closes first, then HOME gets
        // its old value back, and the folder goes last.
        using var home = new TempFolder();
        File.WriteAllText(Path.Combine(home.Path, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        var clip = new AudioClip(WriteTone(home.Path), 1, SampleRate, ClipSeconds);
        using var env = new NativeEnvironment("HOME", home.Path);

        using var backend = RaylibAudioBackend.Open();

        Assert.True(backend is not null, "no sound device even through ALSA's null device: is libasound2 installed?");
        backend.Play(1, clip, loop: false, volume: 0f);
        Assert.True(backend.IsPlaying(1));
        Assert.True(Pump(backend, () => !backend.IsPlaying(1), 3.0), "a clip that does not loop never ended");

        backend.Play(1, clip, loop: true, volume: 0f);
        // The condition is never true, so this pumps for the full 0.625 seconds, two and a half
        // clip lengths, by which a clip that did not loop could have ended.
        Pump(backend, () => false, ClipSeconds * 2.5);
        Assert.True(backend.IsPlaying(1), "a looping clip stopped");
        // The time must wrap with the loop: it stays within one clip length plus a small margin
        // (0.3) instead of growing with the time pumped.
        Assert.InRange(backend.GetTime(1), 0f, ClipSeconds + 0.05f);
        backend.SetLoop(1, false);
        Assert.True(Pump(backend, () => !backend.IsPlaying(1), 3.0), "turning the loop off did not let the clip end");

        // Two one-shots share source 2, which may report silence only once both have run out.
        backend.PlayOneShot(2, clip, 1f, 0f);
        backend.PlayOneShot(2, clip, 1f, 0f);
        Assert.True(Pump(backend, () => !backend.IsPlaying(2), 3.0), "one-shots never ended");
        backend.Play(2, clip, loop: true, volume: 0f);
        backend.PlayOneShot(2, clip, 1f, 0f);
        // One Stop has to silence the loop and the one-shot laid over it on the same source.
        backend.Stop(2);
        Assert.False(backend.IsPlaying(2));

        backend.Play(3, clip, loop: true, volume: 0f);
        backend.Release(3);
        Assert.False(backend.IsPlaying(3));
        Assert.Equal(0f, backend.GetTime(3));
    }

    /// <summary>
    /// Three plays of the same missing file, spread over two sources and both ways of playing, must
    /// give a single error between them.
    /// </summary>
    [Fact]
    public void AMissingFile_IsReportedOnce_AndStaysSilent()
    {
        using var home = new TempFolder();
        File.WriteAllText(Path.Combine(home.Path, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        var missing = new AudioClip(Path.Combine(home.Path, "missing.ogg"), 1, SampleRate, 1f);
        var errors = new List<string>();
        void OnLog(string message, string trace, LogSeverity severity)
        {
            if (severity == LogSeverity.Error)
                lock (errors)
                    errors.Add(message);
        }

        using var env = new NativeEnvironment("HOME", home.Path);
        using var backend = RaylibAudioBackend.Open();
        Assert.True(backend is not null, "no sound device even through ALSA's null device: is libasound2 installed?");
        var listening = EngineLog.Listen(OnLog);
        try
        {
            backend.Play(1, missing, loop: false, volume: 1f);
            backend.Play(1, missing, loop: false, volume: 1f);
            backend.PlayOneShot(2, missing, 1f, 1f);
        }
        finally
        {
            // Listening ends before the list is read, so nothing can be added to it during the
            // asserts.
            listening.Dispose();
        }

        Assert.False(backend.IsPlaying(1));
        Assert.False(backend.IsPlaying(2));
        var error = Assert.Single(errors);
        Assert.Contains("missing.ogg", error);
    }

    [Fact]
    public void WithoutADevice_OpenGivesNone()
    {
        using var home = new TempFolder();
        File.WriteAllText(Path.Combine(home.Path, ".asoundrc"), "pcm.!default {\n  type hw\n  card 97\n}\n");
        using var env = new NativeEnvironment("HOME", home.Path);

        using var backend = RaylibAudioBackend.Open();

        Assert.Null(backend);
    }

    /// <summary>Feeds the streams every few milliseconds until <paramref name="done"/> or the time is up.</summary>
    private static bool Pump(RaylibAudioBackend backend, Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            backend.Update();
            if (done())
                return true;
            Thread.Sleep(5);
        }
        // One last check after the time is up, so a condition met during the final sleep still
        // counts.
        return done();
    }

    /// <summary>Writes a quiet 16-bit mono sine tone as a WAV file.</summary>
    private static string WriteTone(string folder)
    {
        var path = Path.Combine(folder, "tone.wav");
        // 22050 × 0.25 is 5512.5, cut to 5512 samples: 11024 bytes of data, and 11060 for the RIFF
        // size, which leaves out its own first 8 bytes.
        var samples = (int)(SampleRate * ClipSeconds);
        using var writer = new BinaryWriter(File.Create(path));
        // The u8 literals go out as bare bytes; a string would get a length prefix from
        // BinaryWriter and spoil the header.
        writer.Write("RIFF"u8);
        writer.Write(36 + samples * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(SampleRate);
        writer.Write(SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(samples * 2);
        for (var i = 0; i < samples; i++)
            writer.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / SampleRate) * 3000));
        return path;
    }
}
