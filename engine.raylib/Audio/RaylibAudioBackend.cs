/*
 * Maps engine source ids onto raylib audio objects. Each id gets a SourceVoice holding its own
 * music stream and a list of the one-shots it started, while loaded sounds are kept per file path
 * in ClipSounds and shared by the sources. Open must succeed before anything can be played, since
 * it is what creates an instance, and Update then has to run each frame to keep the streams fed.
 * Play and PlayOneShot fill a source's entry, the other calls act on what it holds, Release drops
 * one source, and Dispose frees the rest before closing the device.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>
/// Plays audio sources through the sound device: each source's main clip as a music stream (so it can loop
/// and report its time), one-shots as sound aliases over a clip loaded once. Files that cannot be read are
/// logged once and stay silent.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Most one-shots of one clip sounding at once; a further one restarts the oldest.</summary>
    public const int MaxVoicesPerClip = 8;

    private readonly Dictionary<int, SourceVoice> _sources = new();
    /// <summary>
    /// Keyed by file path; a null value records a failed load, so the file is not read again for
    /// later one-shots.
    /// </summary>
    private readonly Dictionary<string, ClipSounds?> _clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths already logged as unplayable, shared by music and one-shots. Play tries a failed file
    /// again on each call, so this set is what keeps the log to one line per file.
    /// </summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the sound device; null (with one info line) when there is none, so the game runs silent.</summary>
    public static RaylibAudioBackend? Open()
    {
        // A missing device is normal (servers, CI); say so once below rather than through raylib's warning.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaErrorMute.During(RL.InitAudioDevice);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!RL.IsAudioDeviceReady())
        {
            EngineLog.Info("Audio: no sound device; running silent");
            return null;
        }
        return new RaylibAudioBackend();
    }

    /// <summary>Feeds the music streams; call once a frame.</summary>
    public void Update()
    {
        foreach (var voice in _sources.Values)
            if (voice.Music is { } music)
                RL.UpdateMusicStream(music);
    }

    /// <summary>
    /// Starts the clip from its beginning, reusing the loaded stream when the path is unchanged. If
    /// loading fails, the source is left without a stream.
    /// </summary>
    public void Play(int sourceId, AudioClip clip, bool loop, float volume)
    {
        var voice = VoiceOf(sourceId);
        if (voice.Music is { } old && voice.MusicPath != clip.FilePath)
        {
            RL.UnloadMusicStream(old);
            voice.Music = null;
        }
        if (voice.Music is null)
        {
            var music = RL.LoadMusicStream(clip.FilePath);
            if (!RL.IsMusicValid(music))
            {
                ReportOnce(clip.FilePath);
                return;
            }
            voice.Music = music;
            voice.MusicPath = clip.FilePath;
        }

        // Music is a struct, so Looping is set on a copy that must be stored back for Update to
        // see it.
        var stream = voice.Music.Value;
        stream.Looping = loop;
        voice.Music = stream;
        voice.Volume = volume;
        // Stopping rewinds the stream, so playing a clip that is already running restarts it.
        RL.StopMusicStream(stream);
        RL.SetMusicVolume(stream, volume);
        RL.PlayMusicStream(stream);
    }

    public void PlayOneShot(int sourceId, AudioClip clip, float volume, float volumeScale)
    {
        var sounds = SoundsOf(clip.FilePath);
        if (sounds is null)
            return;
        var voice = VoiceOf(sourceId);
        voice.Volume = volume;
        var sound = sounds.NextVoice();
        RL.SetSoundVolume(sound, Math.Clamp(volume * volumeScale, 0f, 1f));
        RL.PlaySound(sound);
        // Drops finished one-shots so the list does not grow with each shot. The scale is stored
        // with the sound so SetVolume can recompute its level: volume 0.5 with scale 0.8 plays at
        // 0.4, and raising the source to 1 makes it 0.8.
        voice.OneShots.RemoveAll(s => !RL.IsSoundPlaying(s.Sound));
        voice.OneShots.Add((sound, volumeScale));
    }

    /// <summary>
    /// The stream stays loaded, so a later Play of the same clip skips the file load.
    /// </summary>
    public void Stop(int sourceId)
    {
        if (!_sources.TryGetValue(sourceId, out var voice))
            return;
        if (voice.Music is { } music)
            RL.StopMusicStream(music);
        foreach (var (sound, _) in voice.OneShots)
            RL.StopSound(sound);
        voice.OneShots.Clear();
    }

    public void SetPaused(int sourceId, bool paused)
    {
        if (!_sources.TryGetValue(sourceId, out var voice))
            return;
        if (voice.Music is { } music)
        {
            if (paused)
                RL.PauseMusicStream(music);
            else
                RL.ResumeMusicStream(music);
        }
        foreach (var (sound, _) in voice.OneShots)
        {
            if (paused)
                RL.PauseSound(sound);
            else
                RL.ResumeSound(sound);
        }
    }

    public void SetVolume(int sourceId, float volume)
    {
        var voice = VoiceOf(sourceId);
        voice.Volume = volume;
        if (voice.Music is { } music)
            RL.SetMusicVolume(music, volume);
        foreach (var (sound, scale) in voice.OneShots)
            RL.SetSoundVolume(sound, Math.Clamp(volume * scale, 0f, 1f));
    }

    /// <summary>
    /// Changes only a loaded stream; nothing is remembered otherwise, because Play takes its own
    /// loop argument.
    /// </summary>
    public void SetLoop(int sourceId, bool loop)
    {
        if (!_sources.TryGetValue(sourceId, out var voice) || voice.Music is not { } music)
            return;
        music.Looping = loop;
        voice.Music = music;
    }

    public bool IsPlaying(int sourceId)
    {
        if (!_sources.TryGetValue(sourceId, out var voice))
            return false;
        if (voice.Music is { } music && RL.IsMusicStreamPlaying(music))
            return true;
        foreach (var (sound, _) in voice.OneShots)
            if (RL.IsSoundPlaying(sound))
                return true;
        return false;
    }

    /// <summary>
    /// Seconds into the music stream; 0 for an unknown source, one without a stream, or a stream
    /// that is not playing. One-shots do not count.
    /// </summary>
    public float GetTime(int sourceId) =>
        _sources.TryGetValue(sourceId, out var voice) && voice.Music is { } music && RL.IsMusicStreamPlaying(music)
            ? RL.GetMusicTimePlayed(music)
            : 0f;

    public void Release(int sourceId)
    {
        if (!_sources.Remove(sourceId, out var voice))
            return;
        // One-shots are only stopped, not unloaded: their sounds belong to ClipSounds and may
        // serve other sources.
        foreach (var (sound, _) in voice.OneShots)
            RL.StopSound(sound);
        if (voice.Music is { } music)
            RL.UnloadMusicStream(music);
    }

    /// <summary>Frees every stream and sound and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // Keys are copied because Release removes entries from the dictionary. Sources go first,
        // as Release stops sounds that the clips still own, and the device closes last.
        foreach (var id in _sources.Keys.ToArray())
            Release(id);
        foreach (var sounds in _clips.Values)
            sounds?.Dispose();
        _clips.Clear();
        RL.CloseAudioDevice();
    }

    private SourceVoice VoiceOf(int sourceId)
    {
        if (!_sources.TryGetValue(sourceId, out var voice))
            _sources[sourceId] = voice = new SourceVoice();
        return voice;
    }

    private ClipSounds? SoundsOf(string path)
    {
        if (_clips.TryGetValue(path, out var sounds))
            return sounds;
        var sound = RL.LoadSound(path);
        if (RL.IsSoundValid(sound))
        {
            sounds = new ClipSounds(sound);
        }
        else
        {
            ReportOnce(path);
            sounds = null;
        }
        _clips[path] = sounds;
        return sounds;
    }

    private void ReportOnce(string path)
    {
        if (_reported.Add(path))
            EngineLog.Error($"Audio: cannot play '{path}': the file is missing or not a sound raylib can read");
    }

    private sealed class SourceVoice
    {
        public Music? Music;
        public string? MusicPath;
        public float Volume = 1f;
        public readonly List<(Sound Sound, float Scale)> OneShots = new();
    }

    /// <summary>A clip's sound data, loaded once, with aliases so several one-shots can overlap.</summary>
    private sealed class ClipSounds(Sound source) : IDisposable
    {
        private readonly List<Sound> _voices = [source];
        private int _next;

        /// <summary>
        /// Prefers an idle voice, then a new alias up to the limit, then takes over a sounding one.
        /// </summary>
        public Sound NextVoice()
        {
            foreach (var voice in _voices)
                if (!RL.IsSoundPlaying(voice))
                    return voice;
            if (_voices.Count < MaxVoicesPerClip)
            {
                var alias = RL.LoadSoundAlias(source);
                _voices.Add(alias);
                return alias;
            }
            var oldest = _voices[_next];
            // Takeovers rotate through the list: with eight voices, index 7 is followed by 0.
            _next = (_next + 1) % _voices.Count;
            RL.StopSound(oldest);
            return oldest;
        }

        public void Dispose()
        {
            // Index 0 is the source itself, so aliases start at 1. They share its sample data and
            // must be unloaded before it.
            for (var i = 1; i < _voices.Count; i++)
                RL.UnloadSoundAlias(_voices[i]);
            RL.UnloadSound(source);
        }
    }
}
