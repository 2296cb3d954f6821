namespace Engine.Tweens;

/// <summary>Fluent set-up of tweens; each call returns the tween it was given. Set a tween up before it first runs.</summary>
public static class TweenExtensions
{
    /// <summary>Waits <paramref name="seconds"/> of game time before the first loop (negative counts as 0).</summary>
    public static T WithDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return tween;
    }

    /// <summary>Uses the curve <paramref name="ease"/> instead of <see cref="Easing.Default"/>.</summary>
    public static T WithEase<T>(this T tween, Ease ease) where T : ValueTween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops; -1 loops without end, and 0 or other negatives count as 1.</summary>
    public static T WithLoops<T>(this T tween, int count) where T : Tween
    {
        tween.Loops = count == -1 ? -1 : Math.Max(1, count);
        return tween;
    }

    /// <summary>Binds the tween to <paramref name="target"/>: it stops, without completing, once the target is destroyed.</summary>
    public static T WithTarget<T>(this T tween, EngineObject? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Adds a callback run after each change of the values.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(action);
        tween.AddUpdate(action);
        return tween;
    }

    /// <summary>Adds a callback run at the end of every loop, the last one included.</summary>
    public static T OnLoopComplete<T>(this T tween, Action action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(action);
        tween.AddLoopComplete(action);
        return tween;
    }

    /// <summary>Adds a callback run once when the last loop ends (never for endless loops, unless killed with completion).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(action);
        tween.AddComplete(action);
        return tween;
    }
}
