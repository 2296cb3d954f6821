using System.Collections;
using Engine.Coroutines;
using Engine.Physics;

namespace Engine;

/// <summary>
/// A component with per-frame behaviour. Besides the <see cref="Component"/> lifecycle it is called
/// before its first frame, every frame, every physics step, after every frame (late), when its body begins
/// a contact or a trigger overlap, on pause and resume and on quit. It owns coroutines, which stop when it
/// is disabled or destroyed.
/// </summary>
public abstract class ScriptComponent : Component
{
    internal LoopCallbacks Callbacks { get; }

    internal bool Started { get; set; }

    /// <summary>Coroutines owned by this component that have not finished.</summary>
    internal List<Coroutine> Coroutines { get; } = new();

    protected ScriptComponent() => Callbacks = LoopCallbackTable.For(GetType());

    /// <summary>Called once, before the first <see cref="OnFrame"/>, when first active and enabled.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Called every frame while active and enabled.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Called every fixed physics step while active and enabled.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>
    /// Called after a physics step in which this object's body began touching another (solid colliders only),
    /// once per pair of bodies until they part.
    /// </summary>
    protected internal virtual void OnContactBegin(Contact contact)
    {
    }

    /// <summary>Called after a physics step in which a collider began overlapping a trigger, on both objects.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Called every frame after all <see cref="OnFrame"/> calls, coroutines and tweens.</summary>
    protected internal virtual void OnLateFrame()
    {
    }

    /// <summary>Called when the application is paused (true) or resumed (false).</summary>
    protected internal virtual void OnPause(bool paused)
    {
    }

    /// <summary>Called once when the application quits.</summary>
    protected internal virtual void OnQuit()
    {
    }

    /// <summary>Starts <paramref name="routine"/> now; it runs to its first yield before this returns.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => EngineHost.Current.Loop.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null && ReferenceEquals(coroutine.Owner, this))
            coroutine.Stop();
    }

    public void StopAllCoroutines()
    {
        for (var i = Coroutines.Count - 1; i >= 0; i--)
            Coroutines[i].Stop();
        Coroutines.Clear();
    }

    // The loop counts the scripts that exist, enabled or not, so that it keeps room for all of them and one that
    // is enabled late (a banner shown in the middle of a race) does not grow its lists.
    private PlayerLoop? _countedBy;

    private protected override void WhenBound()
    {
        if (Owner.IsPrototype || !EngineHost.IsRunning)
            return;
        _countedBy = EngineHost.Current.Loop;
        _countedBy.CountScript(1);
    }

    private protected override void WhenGone()
    {
        _countedBy?.CountScript(-1);
        _countedBy = null;
    }

    private protected override void WhenEnabled() => EngineHost.Current.Loop.Register(this);

    private protected override void WhenDisabled()
    {
        StopAllCoroutines();
        if (EngineHost.IsRunning)
            EngineHost.Current.Loop.Unregister(this);
    }
}
