using Engine;
using Engine.Cameras;
using OxBasic.Common;

namespace OxBasic.UI;

/// <summary>
/// Keeps UI objects on the screen position of world objects: every frame each item's follow transform is put
/// where its target appears, at the follow object's own screen depth. An item with a missing or destroyed
/// reference stays in the table and is skipped.
/// </summary>
public sealed partial class HUDMgr : MonoSingletion<HUDMgr>
{
    private readonly Dictionary<string, Item> itemDic = new(StringComparer.Ordinal);

    /// <summary>True while an instance is alive, so that a caller tidying up does not make one.</summary>
    public static bool Exists => m_instance.IsLive();

    /// <summary>How many items are followed.</summary>
    public int Count => itemDic.Count;

    /// <summary>Follows <paramref name="tt"/> (seen by <paramref name="tc"/>) with <paramref name="ft"/> (seen by <paramref name="fc"/>); nothing when the key exists.</summary>
    public void Add(string key, Camera? tc, Transform? tt, Camera? fc, Transform? ft)
    {
        if (key is null || itemDic.ContainsKey(key))
            return;
        var z = fc.IsLive() && ft is not null && ft.Owner.IsLive() ? GTransform.World2ScreenPos(ft.Position, fc).Z : 0f;
        itemDic[key] = new Item
        {
            key = key,
            targetCamera = tc,
            target = tt,
            followCamera = fc,
            follow = ft,
            followZ = z,
        };
    }

    /// <summary>Stops following the item <paramref name="key"/>.</summary>
    public void Remove(string key)
    {
        if (key is not null)
            itemDic.Remove(key);
    }

    /// <summary>Gives the item <paramref name="key"/> a new target.</summary>
    public void SetTarget(string key, Transform? t)
    {
        if (key is not null && itemDic.TryGetValue(key, out var item))
            item.target = t;
    }

    /// <summary>Stops following everything.</summary>
    public void Clear() => itemDic.Clear();

    protected override void OnLateFrame() => Follow();

    /// <summary>Moves every item's follow object onto its target's screen position.</summary>
    public void Follow()
    {
        foreach (var item in itemDic.Values)
        {
            if (!item.targetCamera.IsLive() || !item.followCamera.IsLive() || !Live(item.target) || !Live(item.follow))
                continue;
            var screen = GTransform.World2ScreenPos(item.target!.Position, item.targetCamera);
            // Behind the target camera there is no screen position to follow.
            if (screen.Z <= 0f || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y))
                continue;
            screen.Z = item.followZ;
            item.follow!.Position = GTransform.Screen2WorldPos(screen, item.followCamera);
        }
    }

    private static bool Live(Transform? t) => t is not null && t.Owner.IsLive();
}
