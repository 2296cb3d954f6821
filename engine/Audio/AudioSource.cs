using Engine.Assets;
using Engine.Logging;

namespace Engine.Audio;

/// <summary>
/// Plays sound clips through <see cref="AudioOutput.Backend"/>: one main clip that may loop, and one-shots
/// layered over it. Disabling the source stops it; enabling it plays <see cref="Clip"/> when
/// <see cref="PlayOnEnable"/> is set. Without a sound device the silent backend keeps the timing, so
/// <see cref="IsPlaying"/> behaves the same.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private bool _loop;
    private bool _paused;

    /// <summary>The main clip that <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether the main clip starts over when it ends; changing it does not restart a playing clip.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value)
                return;
            _loop = value;
            if (IsPlaying)
                AudioOutput.Backend.SetLoop(InstanceId, value);
        }
    }

    /// <summary>Volume from 0 to 1 (values outside are clamped); applies at once to what is playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (volume == _volume)
                return;
            _volume = volume;
            if (IsPlaying)
                AudioOutput.Backend.SetVolume(InstanceId, volume);
        }
    }

    /// <summary>Plays <see cref="Clip"/> each time the source becomes active and enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>True while the main clip or a one-shot is sounding; a clip that does not loop ends after its length in unscaled time.</summary>
    public bool IsPlaying => IsActiveAndEnabled && AudioOutput.Backend.IsPlaying(InstanceId);

    /// <summary>True while <see cref="Pause"/> holds what was sounding; a held source is not <see cref="IsPlaying"/>.</summary>
    public bool IsPaused => _paused && IsActiveAndEnabled;

    /// <summary>Seconds into the main clip; 0 when it is not playing.</summary>
    public float Time => IsActiveAndEnabled ? AudioOutput.Backend.GetTime(InstanceId) : 0f;

    /// <summary>Starts <see cref="Clip"/> from its beginning, restarting it if it plays. Logged and ignored without a clip or while disabled.</summary>
    public void Play()
    {
        if (!CanPlay(Clip, "Play"))
            return;
        _paused = false;
        AudioOutput.Backend.Play(InstanceId, Clip!, _loop, _volume);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, "PlayOneShot"))
            return;
        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        if (_paused)
            UnPause();
        AudioOutput.Backend.PlayOneShot(InstanceId, clip!, _volume, scale);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _paused = false;
        AudioOutput.Backend.Stop(InstanceId);
    }

    /// <summary>Holds what sounds now where it is, until <see cref="UnPause"/>; nothing when nothing sounds.</summary>
    public void Pause()
    {
        if (_paused || !IsPlaying)
            return;
        _paused = true;
        AudioOutput.Backend.SetPaused(InstanceId, true);
    }

    /// <summary>Lets a held source go on from where <see cref="Pause"/> held it.</summary>
    public void UnPause()
    {
        if (!_paused)
            return;
        _paused = false;
        AudioOutput.Backend.SetPaused(InstanceId, false);
    }

    protected internal override void OnEnabled()
    {
        AudioOutput.Backend.Prepare(InstanceId);
        if (PlayOnEnable && Clip is not null)
            Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => AudioOutput.Backend.Release(InstanceId);

    private bool CanPlay(AudioClip? clip, string what)
    {
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"AudioSource on '{Owner.Name}': {what} while the source is disabled or inactive is ignored");
            return false;
        }
        if (clip is null || clip.IsDestroyed)
        {
            EngineLog.Warning($"AudioSource on '{Owner.Name}': {what} with no clip is ignored");
            return false;
        }
        return true;
    }
}
