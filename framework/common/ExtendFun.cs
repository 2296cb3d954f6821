using System.Collections;
using System.Numerics;
using Engine;
using Engine.Coroutines;
using Engine.Logging;

namespace OxBasic.Common;

/// <summary>
/// Small scene helpers: delayed calls run as coroutines of an owning component (they stop with it), re-parenting,
/// copying an object in place, and get-or-add of a component.
/// </summary>
public static class ExtendFun
{
    /// <summary>Calls <paramref name="fun"/> once, <paramref name="delay"/> seconds of game time from now, and never within this call.</summary>
    public static void DelayDoSecond(ScriptComponent owner, float delay, Action fun)
    {
        if (IsUsable(owner, nameof(DelayDoSecond)))
            owner.StartCoroutine(DelaySecond(delay, fun));
    }

    /// <summary>Calls <paramref name="fun"/> once, <paramref name="delay"/> frames from now; at once for 0 or less.</summary>
    public static void DelayDoFrame(ScriptComponent owner, int delay, Action fun)
    {
        if (IsUsable(owner, nameof(DelayDoFrame)))
            owner.StartCoroutine(DelayFrame(delay, fun));
    }

    /// <summary>Puts <paramref name="tf"/> under <paramref name="parent"/> keeping its world placement; with <paramref name="init"/>, resets its local placement.</summary>
    public static void SetParent(Transform tf, Transform? parent, bool init)
    {
        if (tf == null)
            return;
        tf.SetParent(parent, true);
        if (!init)
            return;
        tf.LocalScale = Vector3.One;
        tf.LocalPosition = Vector3.Zero;
        tf.LocalRotation = Quaternion.Identity;
    }

    /// <summary>A copy of <paramref name="go"/> in the same place and under the same parent; null when it cannot be copied.</summary>
    public static SceneObject? Clone(SceneObject go)
    {
        if (go == null)
        {
            EngineLog.Error("ExtendFun.Clone: the object to copy is missing or destroyed.");
            return null;
        }
        var from = go.Transform;
        var copy = SceneObject.Instantiate(go, from.Parent);
        if (copy == null)
            return null;
        copy.Transform.Position = from.Position;
        copy.Transform.Rotation = from.Rotation;
        copy.Transform.LocalScale = from.LocalScale;
        return copy;
    }

    /// <summary>The copy's component of type T (see <see cref="Clone(SceneObject)"/>), or null.</summary>
    public static T? Clone<T>(SceneObject go) where T : class => Clone(go)?.GetComponent<T>();

    /// <summary><paramref name="go"/>'s component of type T, added when it has none.</summary>
    public static T Get2AddCompont<T>(SceneObject go) where T : Component, new() => go.GetComponent<T>() ?? go.AddComponent<T>();

    private static IEnumerator DelaySecond(float delay, Action fun)
    {
        var startFrame = Clock.FrameCount;
        yield return new WaitSeconds(delay);
        // A wait of (almost) nothing may be over in the frame that started it; the call still belongs to a later one.
        if (Clock.FrameCount == startFrame)
            yield return null;
        fun?.Invoke();
    }

    private static IEnumerator DelayFrame(int delay, Action fun)
    {
        for (var i = 0; ; i++)
        {
            if (i >= delay)
            {
                fun?.Invoke();
                yield break;
            }
            yield return null;
        }
    }

    private static bool IsUsable(ScriptComponent owner, string operation)
    {
        if (owner != null)
            return true;
        EngineLog.Error($"ExtendFun.{operation}: the owning component is missing or destroyed; nothing is scheduled.");
        return false;
    }
}
