using Engine;
using Engine.Assets;
using Engine.Settings;
using Game.Prefs;
using OxBasic.Common;
using static OxBasic.Common.AudioMgr;

namespace Game.Sound;

/// <summary>
/// The game's music and effects, played through one audio manager made on first use, and the stored sound
/// setting ("soundOn", 1 or 0) that silences both. Nothing here touches the race's physics or random draws.
/// </summary>
public static class GameSounds
{
    public const string Music = "Resources/Game/Sounds/Music.wav";
    public const string Stroke = "Resources/Game/Sounds/Stroke.wav";
    public const string Land = "Resources/Game/Sounds/Land.wav";
    public const string Gold = "Resources/Game/Sounds/GoldPickup.wav";
    public const string Finish = "Resources/Game/Sounds/Finish.wav";
    public const string Success = "Resources/Game/Sounds/Success.wav";
    public const string Failure = "Resources/Game/Sounds/Failure.wav";
    public const string Click = "Resources/Game/Sounds/Click.wav";

    /// <summary>Every clip the game plays.</summary>
    public static readonly string[] Clips = [Music, Stroke, Land, Gold, Finish, Success, Failure, Click];

    /// <summary>Settings-store key of the sound setting.</summary>
    public const string SoundOnKey = "soundOn";

    /// <summary>Music plays under the effects.</summary>
    public const float MusicVolume = 0.45f;

    private static readonly HostLocal<HostSounds> s_sounds = new();

    private static HostSounds S => s_sounds.Value ??= new HostSounds();

    private static HashSet<string> s_missing => S.Missing;

    private static AudioMgr? s_mgr
    {
        get => S.Mgr;
        set => S.Mgr = value;
    }

    /// <summary>Raised after the running host's sound setting changed, with the new value.</summary>
    public static event Action<bool>? SoundOnChanged
    {
        add => S.SoundOnChanged += value;
        remove => S.SoundOnChanged -= value;
    }

    /// <summary>
    /// Sources the manager starts with: the music and the pickup and landing sounds of a dense stretch of course
    /// overlap, and a source made for them mid-race would allocate.
    /// </summary>
    public const int Sources = 4;

    /// <summary>The audio manager; made (with the stored setting applied) when there is none alive.</summary>
    public static AudioMgr Manager
    {
        get
        {
            if (s_mgr.IsLive())
                return s_mgr;
            // The host's loader, which the application root also uses: playing a sound never builds the root.
            var assets = AssetLoader.Current;
            s_mgr = AudioMgr.Create(assets);
            s_missing.Clear();
            HoldClips(assets, s_mgr);
            s_mgr.ReserveSources(Sources);
            Apply(SoundOn);
            return s_mgr;
        }
    }

    /// <summary>Whether sound is on; stored in the settings store and applied at once.</summary>
    public static bool SoundOn
    {
        get => Setting.value != 0;
        set
        {
            if (value == SoundOn)
                return;
            Setting.value = value ? 1 : 0;
            if (s_mgr.IsLive())
                Apply(value);
            S.SoundOnChanged?.Invoke(value);
        }
    }

    /// <summary>Starts the music loop unless it plays already.</summary>
    public static void PlayMusic()
    {
        if (!Manager.IsPlaying(Music))
            Play(Music, true, PlayType.OnlyOne, AudioType.back);
    }

    /// <summary>Holds the music where it is (the game is paused or the window lost focus).</summary>
    public static void PauseMusic() => ForMusic(static source => source.Pause());

    /// <summary>Lets held music go on from where it was held.</summary>
    public static void ResumeMusic() => ForMusic(static source => source.UnPause());

    /// <summary>True while the music is held by <see cref="PauseMusic"/>.</summary>
    public static bool MusicPaused
    {
        get
        {
            if (!s_mgr.IsLive())
                return false;
            foreach (var source in s_mgr.Sources)
                if (source.clipName == Music && source.mAS.IsPaused)
                    return true;
            return false;
        }
    }

    /// <summary>Plays an effect once, over whatever else sounds.</summary>
    public static void PlayEffect(string clip) => Play(clip, false, PlayType.OnShot, AudioType.effect);

    /// <summary>
    /// Plays through the manager. A clip that did not load is reported once (by the manager) and then skipped
    /// for the rest of the run: the landing sound alone would otherwise repeat the report at every bounce.
    /// </summary>
    private static void Play(string clip, bool loop, PlayType type, AudioType aType)
    {
        var mgr = Manager;
        if (s_missing.Contains(clip))
            return;
        mgr.Play(clip, loop, type, aType);
        if (!mgr.HoldsClip(clip))
            s_missing.Add(clip);
    }

    private static void ForMusic(Action<Engine.Audio.AudioSource> action)
    {
        if (!s_mgr.IsLive())
            return;
        foreach (var source in s_mgr.Sources)
            if (source.clipName == Music && source.mAS.IsLive())
                action(source.mAS);
    }

    /// <summary>
    /// Keeps every clip loaded while <paramref name="mgr"/> lives, so that no play in a race reads a file or
    /// allocates. The manager lets a clip go when its last source is handed to another clip (the landing and the
    /// gold sounds take turns on the idle sources) and loads it again at its next play: that load finds the clip
    /// ready and takes back the manager's own released handle. Its first load takes a handle made here.
    /// </summary>
    private static void HoldClips(AssetLoader assets, AudioMgr mgr)
    {
        foreach (var clip in Clips)
        {
            var held = assets.Load<AudioClip>(clip);
            if (held.Asset is null)
            {
                held.Release();
                continue;
            }
            held.ReleaseOnDestroy(mgr.Owner);
            assets.Load<AudioClip>(clip).ReleaseForReuse();
            mgr.Reserve(clip);
        }
    }

    private static IntPlayerPrefs Setting
    {
        get
        {
            var sounds = S;
            var store = SettingsStore.Current;
            if (sounds.SoundOn is null || !ReferenceEquals(sounds.Store, store))
            {
                sounds.Store = store;
                sounds.SoundOn = new IntPlayerPrefs(SoundOnKey, 1);
            }
            return sounds.SoundOn;
        }
    }

    private static void Apply(bool on)
    {
        s_mgr!.SetVoice(AudioType.back, on ? MusicVolume : 0f);
        s_mgr.SetVoice(AudioType.effect, on ? 1f : 0f);
    }
}
