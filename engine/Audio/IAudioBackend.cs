using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// What actually makes sound, driven by <see cref="AudioSource"/> components through their source ids. A
/// source has one main clip (played, looped, stopped) and any number of one-shots layered over it. Calls
/// come from the main thread; an implementation must not throw.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> as the source's main sound from its beginning, replacing any main sound it had.</summary>
    void Play(int sourceId, AudioClip clip, bool loop, float volume);

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(int sourceId, AudioClip clip, float volume, float volumeScale);

    /// <summary>Silences the source: its main sound and its one-shots.</summary>
    void Stop(int sourceId);

    /// <summary>Changes the volume (0 to 1) of everything the source plays; one-shots keep their scale.</summary>
    void SetVolume(int sourceId, float volume);

    /// <summary>Changes whether the main sound loops, without restarting it.</summary>
    void SetLoop(int sourceId, bool loop);

    /// <summary>
    /// Holds (true) or lets go on (false) everything the source plays, where it is: a held sound is not
    /// playing, and its time and remaining length wait until it goes on. A new play or a stop lets go of it.
    /// </summary>
    void SetPaused(int sourceId, bool paused);

    /// <summary>True while the main sound or any one-shot of the source is still sounding.</summary>
    bool IsPlaying(int sourceId);

    /// <summary>Seconds into the main sound; 0 when it is not playing.</summary>
    float GetTime(int sourceId);

    /// <summary>The source is gone: stop it and forget it.</summary>
    void Release(int sourceId);

    /// <summary>The source is enabled and may play from now on: a backend that keeps a record per source makes it here, not at the first play.</summary>
    void Prepare(int sourceId)
    {
    }
}
