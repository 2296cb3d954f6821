/*
 * Checks that a tween ends when the object it works on is destroyed, whether it is running,
 * paused, part of a sequence or not yet ticked. Each test builds scene objects on a running
 * TestHost, starts a tween, destroys the target and steps the host so that the TweenRunner can
 * notice. The checks then look at IsKilled, at callbacks that must stay silent, and at the
 * runner's count, which must fall to zero. The last test shuts the host down first and expects an
 * inert tween.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Testing;
using Engine.Tests.Reactive;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public sealed class TweenLifetimeTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Fader : Component
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// Looked up in the host's loop at each use. Its Count shows whether a dead tween is still
    /// being held.
    /// </summary>
    private TweenRunner Runner => _host.Host.Loop.GetSystem<TweenRunner>()!;

    [Fact]
    public void Transform_tween_stops_without_completing_once_its_object_is_destroyed()
    {
        var gold = new SceneObject("gold");
        var completed = 0;
        var tween = Tween.Scale(gold.Transform, Vector3.Zero, 0.3f).OnComplete(() => completed++);
        _host.Step(5);

        SceneObject.Destroy(gold);
        // Destroying the object does not kill the tween at once: it is still active here and after
        // one more step, and is killed by the second.
        Assert.True(tween.IsActive);
        _host.Step();
        Assert.True(tween.IsActive);
        _host.Step();

        Assert.True(tween.IsKilled);
        Assert.Equal(0, completed);
        Assert.Equal(0, Runner.Count);
    }

    [Fact]
    public void Float_tween_bound_to_a_component_stops_when_its_parent_object_goes()
    {
        var panel = new SceneObject("panel");
        var group = new SceneObject("group");
        group.Transform.SetParent(panel.Transform);
        var fader = group.AddComponent<Fader>();
        // The getter and setter are plain delegates that would go on working on a destroyed
        // component. WithTarget is what ties the tween's life to the fader.
        var tween = Tween.Float(() => fader.Alpha, v => fader.Alpha = v, 0f, 0.35f).WithTarget(fader);
        _host.Step(3);

        SceneObject.Destroy(panel);
        _host.Step();
        // Read after one step, so a last write during that step is allowed. The next thirty steps
        // must leave the value alone.
        var alpha = fader.Alpha;
        _host.Step(30);

        Assert.True(tween.IsKilled);
        Assert.Equal(alpha, fader.Alpha);
    }

    [Fact]
    public void Sequence_stops_when_the_target_of_one_of_its_steps_is_destroyed()
    {
        var person = new SceneObject("person");
        var centre = new SceneObject("centre");
        var journal = new List<string>();
        // Both steps start at time 0 and just one of them loses its target. The whole sequence
        // must die with it, so centre stops short of 0.3 and neither callback runs.
        var seq = Tween.Sequence()
            .Insert(0f, Tween.MoveLocal(person.Transform, new Vector3(0f, -0.1f, 0f), 0.1f))
            .Insert(0f, Tween.ScaleAxis(centre.Transform, Axis.Y, 0.3f, 0.1f).OnComplete(() => journal.Add("bounce")))
            .OnComplete(() => journal.Add("done"));
        _host.Step(2);

        SceneObject.Destroy(person);
        _host.Step(30);

        Assert.True(seq.IsKilled);
        Assert.Empty(journal);
        Assert.NotEqual(0.3f, centre.Transform.LocalScale.Y);
    }

    [Fact]
    public void Tween_on_an_object_destroyed_before_its_first_tick_never_touches_it()
    {
        var obj = new SceneObject("short-lived");
        SceneObject.Destroy(obj);
        // This step lets the destruction finish before the tween is made.
        _host.Step();
        var calls = 0;

        var tween = Tween.Float(() => 0f, _ => calls++, 1f, 0.5f).WithTarget(obj);
        _host.Step(40);

        Assert.True(tween.IsKilled);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Paused_tween_is_dropped_once_its_object_is_destroyed_and_lets_the_object_go()
    {
        // The objects are made in a helper, so this method holds nothing but weak references to
        // them.
        var (tween, gold) = PausedScaleOnDestroyedObject();
        _host.Step(2);
        // The second collection takes objects that the first one left waiting for their
        // finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gold.IsAlive);
        Assert.False(tween.IsAlive);
        Assert.Equal(0, Runner.Count);
    }

    [Fact]
    public void Paused_sequence_is_killed_when_the_target_of_one_of_its_steps_is_destroyed()
    {
        var gold = new SceneObject("gold");
        var sequence = Tween.Sequence().Append(Tween.Scale(gold.Transform, Vector3.Zero, 0.3f));
        sequence.Pause();
        _host.Step(3);
        // Being paused is no reason to be dropped while the target lives; the kill below must come
        // from the destruction.
        Assert.True(sequence.IsActive);

        SceneObject.Destroy(gold);
        _host.Step(2);

        Assert.True(sequence.IsKilled);
        Assert.Equal(0, Runner.Count);
    }

    /// <summary>A paused tween on an object then destroyed; weak references to both, after a full collection.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (WeakReference Tween, WeakReference Object) PausedScaleOnDestroyedObject()
    {
        // The strong references are locals of this method. NoInlining keeps them out of the
        // caller's frame, where they could hold the objects alive through the collection.
        var gold = new SceneObject("gold");
        var tween = Tween.Scale(gold.Transform, Vector3.Zero, 0.3f);
        tween.Pause();
        _host.Step(3);
        SceneObject.Destroy(gold);
        _host.Step(2);
        var refs = (new WeakReference(tween), new WeakReference(gold));
        return refs;
    }

    [Fact]
    public void Without_a_running_host_a_tween_is_logged_and_inert()
    {
        // The recorder is made after the shutdown, so the Single below counts errors from the
        // tween call and not from closing the host.
        _host.Dispose();
        using var log = new LogRecorder();

        var tween = Tween.Float(() => 0f, _ => { }, 1f, 1f);

        Assert.True(tween.IsKilled);
        Assert.Single(log.Errors, m => m.Contains("no engine host"));
    }
}
