using System.Numerics;
using Engine;

namespace OxBasic.Common;

/// <summary>
/// A marker for a named spot: <see cref="Init"/> records the active markers under a root by their objects'
/// names, so code can ask for named positions and transforms. A name not recorded answers none (a null
/// transform, a null position) with one warning.
/// </summary>
public sealed class PosRecord : ScriptComponent
{
    private static readonly HostLocal<Dictionary<string, PosRecord>> s_records = new();

    // The running host's markers by name.
    private static Dictionary<string, PosRecord> recordDic => s_records.Value ??= new(StringComparer.Ordinal);

    /// <summary>How many names are recorded.</summary>
    public static int Count => recordDic.Count;

    /// <summary>Records every active marker in <paramref name="root"/> and below, replacing what was recorded; a later name wins.</summary>
    public static void Init(Transform? root)
    {
        recordDic.Clear();
        if (root is null || !root.Owner.IsLive())
            return;
        var found = new List<PosRecord>();
        root.Owner.GetComponentsInChildren(found);
        foreach (var marker in found)
            if (marker.IsActiveAndEnabled)
                recordDic[marker.Owner.Name] = marker;
    }

    /// <summary>Forgets every recorded marker.</summary>
    public static void Clear() => recordDic.Clear();

    /// <summary>World position of the marker <paramref name="name"/>; null when not recorded.</summary>
    public static Vector3? Pos(string name) => Transform(name)?.Position;

    /// <summary>Local position of the marker <paramref name="name"/>; null when not recorded.</summary>
    public static Vector3? LocalPos(string name) => Transform(name)?.LocalPosition;

    /// <summary>The transform of the marker <paramref name="name"/>; null (with a warning) when not recorded or destroyed.</summary>
    public static new Transform? Transform(string name)
    {
        if (name is not null && recordDic.TryGetValue(name, out var marker) && marker.IsLive())
            return marker.Owner.Transform;
        XDebug.LogWarning($"PosRecord: no marker named '{name}'", LogHelper.SYS);
        return null;
    }
}
