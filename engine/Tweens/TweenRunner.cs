using Engine.Logging;

namespace Engine.Tweens;

/// <summary>
/// Advances every tween that plays on its own once per frame, by the frame's scaled time, in the order the
/// tweens were made. A tween made during the tick first advances on the next frame. Ended tweens are dropped
/// as the list is walked, and so is a paused one whose target is gone (it would otherwise keep the destroyed
/// objects it points at for as long as the host lives); a tween whose setter throws is logged and killed.
/// </summary>
public sealed class TweenRunner : ILoopSystem
{
    /// <summary>Runs at the <see cref="LoopSlot.Tweens"/> slot.</summary>
    public LoopSlot Slot => LoopSlot.Tweens;

    private readonly List<Tween> _tweens = new();

    private TweenRunner()
    {
    }

    /// <summary>Tweens playing on their own that have not ended (paused ones included).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsActive && _tweens[i].Parent is null)
                    n++;
            return n;
        }
    }

    /// <summary>Adds a tween runner to <paramref name="host"/>'s loop, unless it has one.</summary>
    public static void Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Loop.GetSystem<TweenRunner>() is null)
            host.Loop.AddSystem(new TweenRunner());
    }

    /// <summary>Stops every tween without completing it.</summary>
    public void KillAll()
    {
        for (var i = 0; i < _tweens.Count; i++)
            _tweens[i].Kill();
    }

    void ILoopSystem.Frame(float deltaTime)
    {
        var count = _tweens.Count;
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (read < count && tween.Parent is null && tween.IsActive && !tween.IsPaused)
                Advance(tween, deltaTime);
            else if (tween.IsPaused && tween.IsActive && tween.TargetGone)
                tween.Kill();
            if (tween.Parent is null && tween.IsActive)
                _tweens[write++] = tween;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    private static void Advance(Tween tween, float deltaTime)
    {
        try
        {
            tween.Tick(deltaTime);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            tween.Kill();
        }
    }
}
