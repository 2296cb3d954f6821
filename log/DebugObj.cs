using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;

/// <summary>Debugging aids: an error log filtered by scene object, and numbered marker objects. Main thread only.</summary>
public static class DebugObj
{
    private static readonly HostLocal<Dictionary<int, SceneObject>> s_markers = new();

    // The running host's markers by number.
    private static Dictionary<int, SceneObject> obj => s_markers.Value ??= new();

    /// <summary>Logs <paramref name="o"/> as a plain error when <paramref name="obj"/>'s instance id is <paramref name="id"/>.</summary>
    public static void Log(SceneObject? obj, int id, object? o)
    {
        if (obj is not null && obj.InstanceId == id)
            EngineLog.Error(o);
    }

    /// <summary>Logs <paramref name="o"/> as a plain error when <paramref name="obj"/> carries the tag <paramref name="tag"/>.</summary>
    public static void Log(SceneObject? obj, string tag, object? o)
    {
        if (obj is not null && obj.CompareTag(tag))
            EngineLog.Error(o);
    }

    /// <summary>
    /// The marker for <paramref name="id"/>, made first (scaled by <paramref name="scale"/>) when there is none or the
    /// old one was destroyed; null, with an engine error, when no engine host is running.
    /// </summary>
    public static SceneObject? GetObj(int id, float scale)
    {
        if (obj.TryGetValue(id, out var marker) && marker != null)
            return marker;
        if (!EngineHost.IsRunning)
        {
            EngineLog.Error($"DebugObj.GetObj: no engine host is running, so marker {id} cannot be made");
            return null;
        }
        return CreateObj(id, scale);
    }

    private static SceneObject CreateObj(int id, float scale)
    {
        var marker = Primitives.Create(PrimitiveMesh.Cube);
        marker.Transform.LocalScale = new Vector3(scale);
        marker.Name = id.ToString(CultureInfo.InvariantCulture);
        marker.GetComponent<Collider>()!.Enabled = false;
        marker.GetComponent<MeshRenderer>()!.Material.Color = new Color(Rng.Value, Rng.Value, Rng.Value, 1f);
        obj[id] = marker;
        return marker;
    }
}
