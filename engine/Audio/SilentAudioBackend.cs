using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// A backend that plays nothing but keeps time as a real one would, on the engine's unscaled clock: a main
/// sound that does not loop and every one-shot stop "playing" once their clip's length has passed. Used
/// without a sound device and in tests. A held (paused) source is not playing and its clock waits.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> _voices = new();

    public void Play(int sourceId, AudioClip clip, bool loop, float volume)
    {
        var voice = VoiceOf(sourceId);
        voice.Main = clip;
        voice.Loop = loop;
        voice.Started = Now;
        voice.Volume = volume;
        voice.PausedAt = null;
    }

    public void PlayOneShot(int sourceId, AudioClip clip, float volume, float volumeScale)
    {
        var voice = VoiceOf(sourceId);
        Unpause(voice);
        voice.Volume = volume;
        voice.OneShotsEnd = MathF.Max(voice.OneShotsEnd, Now + clip.Length);
    }

    public void Stop(int sourceId)
    {
        if (!_voices.TryGetValue(sourceId, out var voice))
            return;
        voice.Main = null;
        voice.OneShotsEnd = float.NegativeInfinity;
        voice.PausedAt = null;
    }

    public void SetPaused(int sourceId, bool paused)
    {
        if (!_voices.TryGetValue(sourceId, out var voice))
            return;
        if (!paused)
            Unpause(voice);
        else if (voice.PausedAt is null && IsPlaying(sourceId))
            voice.PausedAt = Now;
    }

    public void SetVolume(int sourceId, float volume) => VoiceOf(sourceId).Volume = volume;

    public void SetLoop(int sourceId, bool loop)
    {
        if (_voices.TryGetValue(sourceId, out var voice) && MainSounding(voice))
            voice.Loop = loop;
    }

    public bool IsPlaying(int sourceId) =>
        _voices.TryGetValue(sourceId, out var voice) && voice.PausedAt is null && (MainSounding(voice) || Now < voice.OneShotsEnd);

    public float GetTime(int sourceId)
    {
        if (!_voices.TryGetValue(sourceId, out var voice) || voice.PausedAt is not null || !MainSounding(voice))
            return 0f;
        var elapsed = Now - voice.Started;
        var length = voice.Main!.Length;
        return voice.Loop && length > 0f ? elapsed % length : elapsed;
    }

    public void Release(int sourceId) => _voices.Remove(sourceId);

    /// <summary>Makes the source's record now, so that its first play mid-race allocates nothing.</summary>
    public void Prepare(int sourceId) => VoiceOf(sourceId);

    /// <summary>The volume last given for a source, or null when the backend knows no such source.</summary>
    public float? VolumeOf(int sourceId) => _voices.TryGetValue(sourceId, out var voice) ? voice.Volume : null;

    private static float Now => EngineHost.IsRunning ? Clock.UnscaledTime : 0f;

    /// <summary>Lets a held voice go on: its start and its one-shots' end move by the time it was held.</summary>
    private static void Unpause(Voice voice)
    {
        if (voice.PausedAt is not { } at)
            return;
        var held = Now - at;
        voice.Started += held;
        voice.OneShotsEnd += held;
        voice.PausedAt = null;
    }

    private static bool MainSounding(Voice voice)
    {
        if (voice.Main is null)
            return false;
        if (voice.Loop || Now < voice.Started + voice.Main.Length)
            return true;
        // An ended main sound is forgotten, so a later loop change cannot bring it back.
        voice.Main = null;
        return false;
    }

    private Voice VoiceOf(int sourceId)
    {
        if (!_voices.TryGetValue(sourceId, out var voice))
            _voices[sourceId] = voice = new Voice();
        return voice;
    }

    private sealed class Voice
    {
        public AudioClip? Main;
        public bool Loop;
        public float Started;
        public float Volume = 1f;
        public float OneShotsEnd = float.NegativeInfinity;
        public float? PausedAt;
    }
}
