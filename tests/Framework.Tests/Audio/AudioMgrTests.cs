/*
 * Checks how AudioMgr hands out sources, holds clips and applies volumes, using two generated
 * half-second sounds. The constructor sets up logging and the silent backend, writes the sounds
 * and creates the manager; each test then plays clips and moves time through the host. Running 0.6
 * s lets an unlooped clip end and its source fall idle, while looped clips keep playing. Clip
 * ownership is read from the loader's handle counts, which must return to 0 once no source uses
 * the clip.
 */
using Engine;
using Engine.Audio;
using Engine.Assets;
using Engine.Testing;
using OxBasic.Common;
using static OxBasic.Common.AudioMgr;

namespace Framework.Tests.Audio;

/// <summary>The audio manager over the silent backend, whose sources stop "playing" when their clip's length has passed.</summary>
public sealed class AudioMgrTests : IDisposable
{
    private const string A = "Sounds/a.wav";
    private const string B = "Sounds/b.wav";

    private readonly TestHost _host = new();
    private readonly LogRecorder _log = new();
    private readonly AudioMgr _mgr;

    public AudioMgrTests()
    {
        LogHelper.Init();
        AudioOutput.Backend = null;
        WriteWav(A, 0.5f);
        WriteWav(B, 0.5f);
        _mgr = AudioMgr.Create(AssetLoader.Current);
    }

    /// <summary>
    /// The recorder goes before the host, the reverse of the order in which the fields are made.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void OnlyOne_restarts_the_clips_own_source_while_NoLimit_adds_one_and_later_reuses_the_first_idle()
    {
        _mgr.Play(A, false, PlayType.OnlyOne, AudioType.effect);
        // The steps move the play position away from zero, so that a time under 0.02 s afterwards
        // proves a restart.
        _host.Step(3);
        _mgr.Play(A, false, PlayType.OnlyOne, AudioType.effect);
        Assert.Single(_mgr.Sources);
        Assert.True(_mgr.Sources[0].mAS.Time < 0.02f, "the source was not restarted");

        _mgr.Play(A, false, PlayType.NoLimit, AudioType.effect);
        Assert.Equal(2, _mgr.Sources.Count);
        Assert.All(_mgr.Sources, s => Assert.True(s.IsPlay));

        // Both half-second clips have ended after 0.6 s. With two idle sources to choose from, the
        // next NoLimit play must take the first and add none.
        _host.RunSeconds(0.6f);
        Assert.All(_mgr.Sources, s => Assert.False(s.IsPlay));
        var first = _mgr.Sources[0];
        _mgr.Play(A, false, PlayType.NoLimit, AudioType.effect);
        Assert.Equal(2, _mgr.Sources.Count);
        Assert.True(first.IsPlay);
        Assert.False(_mgr.Sources[1].IsPlay);
    }

    [Fact]
    public void A_paused_source_is_not_handed_out_to_another_clip_and_takes_a_new_volume()
    {
        _mgr.Play(A, true, PlayType.OnlyOne, AudioType.back);
        var music = Assert.Single(_mgr.Sources);
        // A paused source is silent but still taken: the clip counts as playing, so B needs a
        // second source. Were the paused one reused, the music could not be resumed afterwards.
        music.mAS.Pause();

        _mgr.Play(B, false, PlayType.OnShot, AudioType.effect);
        Assert.Equal(2, _mgr.Sources.Count);
        Assert.Equal(A, music.clipName);
        Assert.True(_mgr.IsPlaying(A));
        _mgr.SetVoice(AudioType.back, 0.25f);
        Assert.Equal(0.25f, music.mAS.Volume);

        music.mAS.UnPause();
        Assert.True(music.mAS.IsPlaying);
    }

    [Fact]
    public void A_clip_is_released_when_its_last_source_goes_to_another_clip_and_loaded_again_on_its_next_play()
    {
        _mgr.Play(A, false, PlayType.NoLimit, AudioType.effect);
        Assert.Equal(1, AssetLoader.Current.HandleCount(A));
        _host.RunSeconds(0.6f);

        // B takes over the one idle source, which was the last to use A, so the manager gives up
        // its handle on A. Playing A again takes a new handle, and the count is 1, not 2.
        _mgr.Play(B, false, PlayType.NoLimit, AudioType.effect);
        Assert.Single(_mgr.Sources);
        Assert.False(_mgr.HoldsClip(A));
        Assert.Equal(0, AssetLoader.Current.HandleCount(A));
        Assert.Equal(1, AssetLoader.Current.HandleCount(B));

        _mgr.Play(A, false, PlayType.NoLimit, AudioType.effect);
        Assert.True(_mgr.HoldsClip(A));
        Assert.Equal(1, AssetLoader.Current.HandleCount(A));
    }

    [Fact]
    public void A_reserved_clip_loads_nothing_and_plays_as_one_never_played()
    {
        // Reserving a name creates no source and takes no handle; the first Play does both.
        _mgr.Reserve(A);
        Assert.Empty(_mgr.Sources);
        Assert.False(_mgr.HoldsClip(A));
        Assert.Equal(0, AssetLoader.Current.HandleCount(A));
        Assert.False(_mgr.IsPlaying(A));

        _mgr.Play(A, false, PlayType.OnlyOne, AudioType.effect);
        Assert.Single(_mgr.Sources);
        Assert.True(_mgr.IsPlaying(A));
        Assert.Equal(1, AssetLoader.Current.HandleCount(A));
    }

    [Fact]
    public void Volumes_per_type_reach_playing_sources_at_once_and_idle_ones_when_next_used()
    {
        Assert.Equal(1f, _mgr.GetVoice(AudioType.effect));
        _mgr.Play(A, true, PlayType.NoLimit, AudioType.back);
        _mgr.Play(B, false, PlayType.NoLimit, AudioType.back);
        _host.RunSeconds(0.6f);
        var (music, idle) = (_mgr.Sources[0], _mgr.Sources[1]);
        Assert.True(music.IsPlay);
        Assert.False(idle.IsPlay);

        // The looped clip is still playing and changes at once. The idle source keeps 1 until a
        // play hands it out again, and the effect type keeps its own volume.
        _mgr.SetVoice(AudioType.back, 0.5f);
        Assert.Equal(0.5f, music.mAS.Volume);
        Assert.Equal(1f, idle.mAS.Volume);
        Assert.Equal(1f, _mgr.GetVoice(AudioType.effect));

        _mgr.Play(B, false, PlayType.NoLimit, AudioType.back);
        Assert.Equal(0.5f, idle.mAS.Volume);
    }

    /// <summary>
    /// NaN needs a case of its own because its comparisons with 0 and 1 are false, so a plain range
    /// check would let it through; here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_volume_outside_0_to_1_is_clamped_with_one_warning(float asked, float kept)
    {
        _mgr.SetVoice(AudioType.effect, asked);

        Assert.Equal(kept, _mgr.GetVoice(AudioType.effect));
        Assert.Single(_log.Warnings, w => w.Contains("outside 0..1"));
    }

    [Fact]
    public void Stop_fades_to_silence_then_stops_and_a_replay_during_the_fade_is_not_cut_off()
    {
        _mgr.Play(A, true, PlayType.OnlyOne, AudioType.back);
        _mgr.Stop(A, 0.5f);
        // Halfway through the 0.5 s fade the volume is near 0.5, and the range allows for frame
        // rounding. After 0.55 s the fade is over and the source has stopped.
        _host.RunSeconds(0.25f);
        var source = _mgr.Sources[0];
        Assert.True(source.IsPlay);
        Assert.InRange(source.mAS.Volume, 0.3f, 0.7f);
        _host.RunSeconds(0.3f);
        Assert.False(source.IsPlay);

        _mgr.Play(A, true, PlayType.OnlyOne, AudioType.back);
        _mgr.Stop(A, 0.5f);
        _host.Step();
        // This replay comes one frame into the fade. Running 1 s, twice the fade's length, shows
        // that the old fade neither stops the source later nor leaves its volume lowered.
        _mgr.Play(A, true, PlayType.OnlyOne, AudioType.back);
        _host.RunSeconds(1f);
        Assert.True(source.IsPlay);
        Assert.Equal(1f, source.mAS.Volume);
    }

    [Fact]
    public void ClearNoUse_drops_idle_sources_and_their_clips_and_the_next_play_makes_a_new_source()
    {
        _mgr.Play(A, false, PlayType.NoLimit, AudioType.effect);
        _mgr.Play(B, false, PlayType.NoLimit, AudioType.effect);
        _host.RunSeconds(0.6f);

        // Both sources are idle here, so none remain and the handle on A is released; a later play
        // has to start from nothing.
        _mgr.ClearNoUse();
        Assert.Empty(_mgr.Sources);
        Assert.Equal(0, AssetLoader.Current.HandleCount(A));

        _mgr.Play(A, false, PlayType.NoLimit, AudioType.effect);
        Assert.True(Assert.Single(_mgr.Sources).IsPlay);
    }

    [Fact]
    public void DestroyAll_releases_the_clips_resets_the_volumes_and_removes_the_object()
    {
        _mgr.SetVoice(AudioType.effect, 0.25f);
        _mgr.Play(A, false, PlayType.NoLimit, AudioType.effect);

        _mgr.DestroyAll();
        // The owner's destruction is checked after a frame, not directly after the call.
        _host.Step();

        Assert.Equal(1f, _mgr.GetVoice(AudioType.effect));
        Assert.Equal(0, AssetLoader.Current.HandleCount(A));
        Assert.True(_mgr.Owner.IsDestroyed);
    }

    /// <summary>
    /// The first name has no file behind it, while the second has a file that cannot be decoded.
    /// Either way the error names the clip and no source is left behind.
    /// </summary>
    [Theory]
    [InlineData("Sounds/missing.wav", false)]
    [InlineData("Sounds/noise.wav", true)]
    [InlineData("", false)]
    public void A_clip_that_does_not_load_logs_no_audio_and_plays_nothing(string name, bool writeJunk)
    {
        if (writeJunk)
            _host.WriteAsset(name, "this is not a sound");

        _mgr.Play(name, false, PlayType.NoLimit, AudioType.effect);

        Assert.Empty(_mgr.Sources);
        Assert.Contains(_log.Errors, e => e.Contains("no audio:" + name));
    }

    /// <summary>
    /// Writes a silent mono 16-bit PCM file with a 44-byte header. At 8000 samples per second, 0.5
    /// s gives 4000 samples and 8000 data bytes, so the RIFF size field holds 36 + 8000 = 8036. The
    /// u8 literals write raw bytes without the length prefix BinaryWriter puts before a string.
    /// </summary>
    private void WriteWav(string path, float seconds)
    {
        const int rate = 8000;
        var samples = (int)(rate * seconds);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream))
        {
            w.Write("RIFF"u8);
            w.Write(36 + samples * 2);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(rate);
            w.Write(rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(samples * 2);
            w.Write(new byte[samples * 2]);
        }
        // ToArray still works although disposing the writer has closed the stream.
        var full = Path.Combine(_host.AssetRoot, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, stream.ToArray());
    }
}
