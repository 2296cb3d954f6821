using Engine;
using Engine.Logging;

namespace OxBasic.Common;

/// <summary>
/// Named cool-downs on real time. <see cref="SetCD"/> starts, restarts or cancels one; the per-frame update
/// announces each key that runs out through <see cref="OnCDOver"/> and forgets it. Main thread only.
/// </summary>
public class CDMgr : MonoSingletion<CDMgr>
{
    private static readonly HostLocal<Action<string>> s_onCDOver = new();

    /// <summary>Announced with the key whenever a cool-down of the running host ends or is cancelled.</summary>
    public static Action<string>? OnCDOver
    {
        get => s_onCDOver.Value;
        set => s_onCDOver.Value = value;
    }

    private readonly Dictionary<string, CD> cdDic = new();
    private readonly Queue<string> removeCD = new();
    private readonly List<KeyValuePair<string, CD>> walk = new();

    /// <summary>Starts or restarts the cool-down <paramref name="key"/> for <paramref name="time"/> seconds; 0 cancels it. <paramref name="cur"/> has no effect.</summary>
    public static void SetCD(string key, float time, float cur = 0f) => Instance._SetCD(key, time, cur);

    /// <summary>True while the cool-down <paramref name="key"/> has time left.</summary>
    public static bool HaveCD(string key) => key != null && Instance.cdDic.TryGetValue(key, out var cd) && cd.LeftTime > 0f;

    /// <summary>Seconds left of <paramref name="key"/>; 0 when it has no cool-down.</summary>
    public static float LeftTime(string key) => Instance._LeftTime(key);

    /// <summary>Fraction left of <paramref name="key"/>; 0 when it has no cool-down or one of length 0.</summary>
    public static float Percent(string key) => Instance._Percent(key);

    private void _SetCD(string key, float time, float cur)
    {
        if (key == null)
        {
            EngineLog.Error("CDMgr.SetCD: a null key was given; ignored.");
            return;
        }
        if (time != 0f)
        {
            if (!cdDic.TryGetValue(key, out var cd))
            {
                cd = new CD();
                cd.OnCDOver = () =>
                {
                    removeCD.Enqueue(key);
                    OnCDOver?.Invoke(key);
                };
                cdDic[key] = cd;
            }
            cd.SetDate(time, cur);
            return;
        }
        if (cdDic.Remove(key))
            OnCDOver?.Invoke(key);
    }

    private float _LeftTime(string key) => key != null && cdDic.TryGetValue(key, out var cd) ? cd.LeftTime : 0f;

    private float _Percent(string key) => key != null && cdDic.TryGetValue(key, out var cd) ? cd.Percent : 0f;

    protected override void OnFrame()
    {
        // The walk runs over a copy: a handler may start or cancel cool-downs. One started during the walk is first
        // checked next update; one cancelled during the walk is not visited any more.
        walk.Clear();
        walk.AddRange(cdDic);
        foreach (var (key, cd) in walk)
            if (cdDic.TryGetValue(key, out var current) && ReferenceEquals(current, cd))
                UpdateOne(cd);
        walk.Clear();
        while (removeCD.Count > 0)
            cdDic.Remove(removeCD.Dequeue());
    }

    // A failing handler is logged; the other cool-downs are still checked and the ended ones still dropped.
    private static void UpdateOne(CD cd)
    {
        try
        {
            cd.Update();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
