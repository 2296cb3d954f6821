using Engine;
using Engine.Assets;
using Engine.Audio;
using Engine.Tweens;

namespace OxBasic.Common;

/// <summary>
/// Plays sound clips by asset path on a growing set of audio sources kept on its own scene object "AudioMgr".
/// A play request takes the first idle source (or the clip's own, for <see cref="PlayType.OnlyOne"/>); a clip
/// stays loaded while a source is assigned to it. One volume per <see cref="AudioType"/>. Main thread only.
/// </summary>
public sealed partial class AudioMgr : ScriptComponent
{
    /// <summary>Log key of a clip that cannot be had: the top bit.</summary>
    public const uint NoAudioKey = 2147483648;

    private readonly Dictionary<AudioType, float> voiceDic = new();
    private readonly Dictionary<string, List<MAudioSource>> asDic = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioType, List<MAudioSource>> audioTypeDic = new();
    private readonly List<MAudioSource> asList = new();
    private readonly Dictionary<string, AudioClip> audioDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetHandle<AudioClip>> AssetDic = new(StringComparer.Ordinal);
    private AssetLoader? assets;

    /// <summary>Every source the manager uses, in creation order (read-only view).</summary>
    public IReadOnlyList<MAudioSource> Sources => asList;

    /// <summary>A new manager on a new scene object named "AudioMgr", loading clips through <paramref name="assets"/>.</summary>
    public static AudioMgr Create(AssetLoader assets)
    {
        var mgr = new SceneObject("AudioMgr").AddComponent<AudioMgr>();
        mgr.assets = assets;
        return mgr;
    }

    /// <summary>The volume of <paramref name="type"/>; 1 for a type never set.</summary>
    public float GetVoice(AudioType type)
    {
        if (!voiceDic.TryGetValue(type, out var v))
            voiceDic[type] = v = 1f;
        return v;
    }

    /// <summary>
    /// Sets the volume of <paramref name="type"/> and of its sources that play now; idle ones take it when next
    /// handed out. A volume outside 0..1 is clamped (not a number counts as 0), with one warning.
    /// </summary>
    public void SetVoice(AudioType type, float v)
    {
        var volume = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        if (volume != v)
            XDebug.LogWarning($"AudioMgr: volume {v} for {type} is outside 0..1; using {volume}", LogHelper.SYS);
        voiceDic[type] = volume;
        if (!audioTypeDic.TryGetValue(type, out var list))
            return;
        foreach (var source in list)
            if (source.IsPlay)
                source.mAS.Volume = volume;
    }

    /// <summary>Plays the clip at asset path <paramref name="name"/> on a source chosen by <paramref name="type"/>.</summary>
    public void Play(string name, bool loop, PlayType type, AudioType aType)
    {
        var clip = GetAC(name);
        if (clip is null)
        {
            XDebug.LogError("no audio:" + name, NoAudioKey);
            return;
        }
        var source = GetAS(name, type, aType);
        var audio = source.mAS;
        audio.Clip = clip;
        audio.Loop = loop;
        if (type == PlayType.OnShot)
            audio.PlayOneShot(clip);
        else
            audio.Play();
    }

    /// <summary>Fades every playing source of <paramref name="name"/> to silence over <paramref name="Fadeout"/> seconds, then stops it.</summary>
    public void Stop(string name, float Fadeout)
    {
        var sources = GetAllAS(name);
        if (sources is null)
            return;
        foreach (var source in sources)
        {
            if (!source.IsPlay)
                continue;
            source.KillFade();
            var audio = source.mAS;
            if (!float.IsFinite(Fadeout) || Fadeout <= 0f)
            {
                audio.Stop();
                continue;
            }
            source.fade = Tween.Float(() => audio.Volume, v => audio.Volume = v, 0f, Fadeout)
                .WithEase(Ease.Linear)
                .WithTarget(audio)
                .OnComplete(audio.Stop);
        }
    }

    /// <summary>Drops every idle source, and the clips no source is assigned to any more.</summary>
    public void ClearNoUse()
    {
        for (var i = 0; i < asList.Count; i++)
        {
            var source = asList[i];
            if (source.IsPlay)
                continue;
            asList.RemoveAt(i--);
            Unassign(source);
            if (asDic.TryGetValue(source.clipName, out var left) && left.Count == 0)
                ForgetClip(source.clipName);
            // No table refers to the component any more, so it goes too.
            SceneObject.Destroy(source.mAS);
        }
    }

    /// <summary>Releases every clip, forgets every source and volume, and destroys the manager's object.</summary>
    public void DestroyAll()
    {
        foreach (var handle in AssetDic.Values)
            handle.Release();
        AssetDic.Clear();
        voiceDic.Clear();
        asDic.Clear();
        audioTypeDic.Clear();
        foreach (var source in asList)
            source.KillFade();
        asList.Clear();
        audioDic.Clear();
        SceneObject.Destroy(Owner);
    }

    /// <summary>
    /// Makes the table entry that the first play of <paramref name="name"/> needs (its empty source list), so that
    /// the play allocates nothing; nothing is loaded, and the clip behaves as one never played.
    /// </summary>
    public void Reserve(string name)
    {
        if (!string.IsNullOrEmpty(name))
            ListOf(asDic, name, asList.Count);
    }

    /// <summary>
    /// Makes idle sources until there are <paramref name="count"/>, as a play finding none idle would make one, so
    /// that up to that many overlapping sounds take a source instead of making one mid-game.
    /// </summary>
    public void ReserveSources(int count)
    {
        if (asList.Count >= count)
            return;
        while (asList.Count < count)
        {
            var audio = Owner.AddComponent<AudioSource>();
            audio.PlayOnEnable = false;
            asList.Add(new MAudioSource(audio));
        }
        FitLists();
    }

    /// <summary>True while a source assigned to the clip at <paramref name="name"/> sounds.</summary>
    public bool IsPlaying(string name)
    {
        var sources = GetAllAS(name);
        return sources is not null && sources.Exists(s => s.IsPlay);
    }

    /// <summary>True while the clip at <paramref name="name"/> is held loaded by the manager.</summary>
    public bool HoldsClip(string name) => audioDic.ContainsKey(name);

    protected override void OnDestroyed()
    {
        // Destroyed without DestroyAll (a scene change): the clips must not stay loaded.
        foreach (var handle in AssetDic.Values)
            handle.Release();
        AssetDic.Clear();
        audioDic.Clear();
    }

    private AudioClip? GetAC(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (audioDic.TryGetValue(name, out var clip))
            return clip;
        var handle = (assets ?? AssetLoader.Current).Load<AudioClip>(name);
        if (handle.Asset is not { } loaded)
        {
            handle.Release();
            return null;
        }
        AssetDic[name] = handle;
        audioDic[name] = loaded;
        return loaded;
    }

    private MAudioSource GetAS(string name, PlayType type, AudioType aType)
    {
        MAudioSource? source = null;
        if (type == PlayType.OnlyOne && asDic.TryGetValue(name, out var own) && own.Count > 0)
            source = own[0];
        else
        {
            foreach (var candidate in asList)
                if (!candidate.IsPlay)
                {
                    source = candidate;
                    break;
                }
            if (source is not null)
            {
                var oldClip = source.clipName;
                Unassign(source);
                if (asDic.TryGetValue(oldClip, out var left) && left.Count == 0 && oldClip != name)
                    ForgetClip(oldClip);
            }
            else
            {
                var audio = Owner.AddComponent<AudioSource>();
                audio.PlayOnEnable = false;
                source = new MAudioSource(audio);
                asList.Add(source);
                FitLists();
            }
            source.clipName = name;
            source.aType = aType;
            ListOf(asDic, name, asList.Count).Add(source);
            ListOf(audioTypeDic, aType, asList.Count).Add(source);
        }
        // A fade still running from an earlier stop would silence the new sound.
        source.KillFade();
        source.mAS.Volume = GetVoice(source.aType);
        return source;
    }

    private List<MAudioSource>? GetAllAS(string name) => asDic.TryGetValue(name, out var list) ? list : null;

    private void Unassign(MAudioSource source)
    {
        if (asDic.TryGetValue(source.clipName, out var byClip))
            byClip.Remove(source);
        if (audioTypeDic.TryGetValue(source.aType, out var byType))
            byType.Remove(source);
    }

    private void ForgetClip(string name)
    {
        audioDic.Remove(name);
        // Only this table refers to the handle: the loader may give it out again when the clip is loaded anew.
        if (AssetDic.Remove(name, out var handle))
            handle.ReleaseForReuse();
    }

    /// <summary>
    /// A list never holds more sources than the manager has: each is made with room for all of them and widened
    /// when a source is made, so handing idle sources from clip to clip never grows one.
    /// </summary>
    private void FitLists()
    {
        foreach (var list in asDic.Values)
            list.EnsureCapacity(asList.Count);
        foreach (var list in audioTypeDic.Values)
            list.EnsureCapacity(asList.Count);
    }

    private static List<MAudioSource> ListOf<TKey>(Dictionary<TKey, List<MAudioSource>> table, TKey key, int room) where TKey : notnull
    {
        if (!table.TryGetValue(key, out var list))
            table[key] = list = new List<MAudioSource>(Math.Max(room, 1));
        return list;
    }
}
