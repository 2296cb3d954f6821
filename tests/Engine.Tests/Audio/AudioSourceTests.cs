/*
 * Exercises when an audio source counts as playing, where its clip stands and what the backend is
 * told, using a SilentAudioBackend. The backend is set on the static AudioOutput for each test and
 * cleared afterwards. Make builds a ready source; the tests then call it, step the host and
 * compare. A step lasts 0.02 s, so expected positions are the number of steps times 0.02.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Testing;
using Engine.Tests.Settings;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.02f);
    private readonly SilentAudioBackend _backend = new();
    /// <summary>
    /// The last argument is the length in seconds: this clip lasts 50 steps and the short one 15.
    /// </summary>
    private readonly AudioClip _oneSecond = new("one.wav", 1, 44100, 1f);
    private readonly AudioClip _short = new("short.wav", 1, 44100, 0.3f);

    public AudioSourceTests() => AudioOutput.Backend = _backend;

    public void Dispose()
    {
        // The host goes first, while its sources still have a backend; clearing the static
        // afterwards keeps it from leaking into later tests.
        _host.Dispose();
        AudioOutput.Backend = null;
    }

    /// <summary>
    /// The object is inactive while the component is set up, so enabling happens once, with
    /// PlayOnEnable and the clip already in place. A null clip means the one-second clip, so a test
    /// that wants none must clear it afterwards.
    /// </summary>
    private AudioSource Make(bool playOnEnable = false, AudioClip? clip = null)
    {
        var obj = new SceneObject("Speaker");
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnEnable = playOnEnable;
        source.Clip = clip ?? _oneSecond;
        obj.SetActive(true);
        return source;
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_playing_after_its_length_in_unscaled_time()
    {
        var source = Make();
        Assert.False(source.IsPlaying);
        // With game time stopped, the position can advance only if the source follows unscaled
        // time.
        Clock.TimeScale = 0f;

        source.Play();
        _host.Step(25);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);

        // 25 and 26 steps make 51, or 1.02 s, just past the clip's end; the position then falls
        // back to 0.
        _host.Step(26);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Pause_holds_the_clip_and_its_one_shots_where_they_were_and_UnPause_goes_on_from_there()
    {
        var source = Make();
        source.Play();
        source.PlayOneShot(_short);
        // 10 steps put both sounds at 0.2 s, the position that must come back after the pause.
        _host.Step(10);
        source.Pause();
        Assert.True(source.IsPaused);
        Assert.False(source.IsPlaying);

        // Held for longer than the clip lasts: nothing may end meanwhile.
        _host.Step(100);
        source.UnPause();
        Assert.False(source.IsPaused);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 3);

        // The one-shot had 0.1 s left, the clip 0.8 s.
        _host.Step(6);
        // 16 played steps make 0.32 s: the 0.3 s one-shot is over and the main clip alone keeps
        // the source playing. The 35 steps below bring it to 1.02 s.
        Assert.True(source.IsPlaying);
        Assert.Equal(0.32f, source.Time, 3);
        _host.Step(35);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData("Play")]
    [InlineData("Stop")]
    [InlineData("Disable")]
    public void Play_Stop_or_disabling_lets_go_of_a_pause(string action)
    {
        var source = Make();
        source.Play();
        _host.Step(10);
        source.Pause();
        switch (action)
        {
            case "Play":
                source.Play();
                break;
            case "Stop":
                source.Stop();
                break;
            default:
                // Make left PlayOnEnable off, so enabling again does not start the clip.
                source.Owner.SetActive(false);
                source.Owner.SetActive(true);
                break;
        }
        Assert.False(source.IsPaused);
        Assert.Equal(action == "Play", source.IsPlaying);
        // The pause is already gone, so UnPause must change nothing; in the Stop and Disable cases
        // it must not revive the clip that was held.
        source.UnPause();
        Assert.Equal(action == "Play", source.IsPlaying);
    }

    [Fact]
    public void Pause_of_a_silent_source_holds_nothing()
    {
        var source = Make();
        // Nothing plays, so no pause may be remembered; a remembered one would hold back the Play
        // that follows.
        source.Pause();
        Assert.False(source.IsPaused);
        source.Play();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped_and_Play_restarts_it()
    {
        var source = Make();
        source.Loop = true;
        source.Play();
        // 125 steps are 2.5 s: two full rounds of the clip and 0.5 s into the third.
        _host.Step(125);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);

        source.Play();
        Assert.Equal(0f, source.Time);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_plays_for_its_own_length_over_the_main_clip_and_Stop_silences_both()
    {
        var source = Make();
        source.PlayOneShot(_short, 0.5f);
        _host.Step(10);
        Assert.True(source.IsPlaying);
        // Time follows the main clip only, so it stays at 0 although the one-shot is 0.2 s in.
        Assert.Equal(0f, source.Time);
        _host.Step(6);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        source.PlayOneShot(_short);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Enabling_plays_when_asked_and_disabling_stops()
    {
        var source = Make(playOnEnable: true);
        Assert.True(source.IsPlaying);
        // Moves the clip to 0.2 s, so that a position of 0 after enabling again shows a fresh
        // start and not a resumed one.
        _host.Step(10);

        source.Owner.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Owner.SetActive(true);

        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.False(Make(playOnEnable: false).IsPlaying);
    }

    [Fact]
    public void Volume_is_clamped_and_reaches_what_plays()
    {
        var source = Make();
        source.Volume = 1.5f;
        Assert.Equal(1f, source.Volume);

        source.Play();
        // Changed while the clip plays: the backend must get the new value without another Play,
        // and clamped, so -2 arrives as 0.
        source.Volume = 0.25f;
        Assert.Equal(0.25f, _backend.VolumeOf(source.InstanceId));
        source.Volume = -2f;
        Assert.Equal(0f, _backend.VolumeOf(source.InstanceId));
    }

    [Fact]
    public void Playing_without_a_clip_is_warned_about_and_plays_nothing()
    {
        var source = Make();
        source.Clip = null;
        using var log = new LogRecorder();

        source.Play();
        source.PlayOneShot(null);

        // Play and PlayOneShot warn once each.
        Assert.Equal(2, log.Warnings.Count);
        Assert.False(source.IsPlaying);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_first_play_of_an_enabled_source_allocates_nothing_in_the_silent_backend()
    {
        var source = Make();
        // A volume is known before anything has played, so enabling already registered the source
        // with the backend and the first play need not do it.
        Assert.NotNull(_backend.VolumeOf(source.InstanceId));

        var before = GC.GetAllocatedBytesForCurrentThread();
        source.PlayOneShot(_oneSecond);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_destroyed_source_is_released_from_the_backend()
    {
        var source = Make();
        source.Play();
        // Read while the source is still alive; the backend is asked by this id after the object
        // is gone.
        var id = source.InstanceId;
        Assert.NotNull(_backend.VolumeOf(id));

        SceneObject.Destroy(source.Owner);
        // Destruction is carried out during the step; a null volume then means the backend no
        // longer knows the id.
        _host.Step();

        Assert.Null(_backend.VolumeOf(id));
    }
}
