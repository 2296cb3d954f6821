/*
 * Checks that subscriptions end with the scene object or component they are bound to through AddTo
 * or DestroyToken. Destroy only marks its target, and the binding is cut when the host finishes
 * the next step, so the tests push values through a shared subject before and after that step. The
 * last test stands apart and pins down the order in which ReactiveProperty notifies its
 * subscribers.
 */
using Engine.Reactive;
using Engine.Testing;
using R3;

namespace Engine.Tests.Reactive;

public sealed class LifetimeTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Subject<int> _subject = new();

    public void Dispose()
    {
        _subject.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Empty on purpose: it gives a test a component that can be destroyed while its owner lives
    /// on.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void Subscription_bound_to_an_object_ends_when_it_is_destroyed_at_the_end_of_the_frame()
    {
        var obj = new SceneObject("panel");
        var seen = new List<int>();
        _subject.Subscribe(seen.Add).AddTo(obj);

        _subject.OnNext(1);
        SceneObject.Destroy(obj);
        // Still delivered, because the object stays alive until the frame ends. Only the 3 sent
        // after the step is lost.
        _subject.OnNext(2);
        _host.Step();
        _subject.OnNext(3);

        Assert.Equal([1, 2], seen);
    }

    [Fact]
    public void Destroying_a_parent_ends_subscriptions_bound_to_its_children()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var seen = 0;
        _subject.Subscribe(_ => seen++).AddTo(child);

        // Only the parent is destroyed by name; the child's binding and its token have to follow
        // through the hierarchy.
        SceneObject.Destroy(parent);
        _host.Step();
        _subject.OnNext(1);

        Assert.Equal(0, seen);
        Assert.True(child.DestroyToken().IsCancellationRequested);
    }

    [Fact]
    public void Subscription_bound_to_a_component_ends_with_the_component_alone()
    {
        var obj = new SceneObject("holder");
        var marker = obj.AddComponent<Marker>();
        var onComponent = 0;
        var onObject = 0;
        _subject.Subscribe(_ => onComponent++).AddTo(marker);
        _subject.Subscribe(_ => onObject++).AddTo(obj);

        SceneObject.Destroy(marker);
        _host.Step();
        _subject.OnNext(1);

        // The subscription bound to the owner still counts 1, so destroying a component must not
        // cancel the owner's token.
        Assert.Equal((0, 1), (onComponent, onObject));
    }

    [Fact]
    public void Binding_to_an_object_already_gone_disposes_at_once()
    {
        var obj = new SceneObject("gone");
        SceneObject.Destroy(obj);
        _host.Step();
        var seen = 0;

        // The token is already cancelled here, so AddTo has to dispose the subscription straight
        // away; no later destruction would do it.
        _subject.Subscribe(_ => seen++).AddTo(obj);
        _subject.OnNext(1);

        Assert.Equal(0, seen);
        Assert.True(obj.DestroyToken().IsCancellationRequested);
    }

    [Fact]
    public void One_shot_timer_bound_to_an_object_never_fires_after_the_object_is_destroyed()
    {
        var obj = new SceneObject("result panel");
        var fired = 0;
        Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => fired++).AddTo(obj);
        _host.Step(30);

        SceneObject.Destroy(obj);
        // The timer had 30 frames left, so 60 more go well past its due time. PendingCount then
        // shows that it was removed and not merely silenced.
        _host.Step(60);

        Assert.Equal(0, fired);
        Assert.Equal(0, EngineReactive.TimeSource!.PendingCount);
    }

    [Fact]
    public void Take_until_the_destroy_token_completes_the_stream()
    {
        var obj = new SceneObject("watcher");
        var completed = false;
        // Unlike AddTo, which just disposes, TakeUntil sends a completion, and the second callback
        // receives it.
        _subject.TakeUntil(obj.DestroyToken()).Subscribe(_ => { }, _ => completed = true);

        SceneObject.Destroy(obj);
        Assert.False(completed);
        _host.Step();

        Assert.True(completed);
    }

    [Fact]
    public void Reactive_property_rules_the_game_relies_on()
    {
        var state = new ReactiveProperty<int>(0);
        var journal = new List<string>();
        state.Subscribe(v => journal.Add($"first:{v}"));
        Assert.Equal(["first:0"], journal);
        state.Subscribe(v =>
        {
            journal.Add($"second:{v}");
            if (v == 1)
                state.Subscribe(w => journal.Add($"late:{w}"));
        });

        // Equal to the current value, so nothing is published and the journal gains no entry.
        state.Value = 0;
        state.Value = 1;
        state.Value = 2;

        // A subscriber gets the current value on subscribing. The one added while 1 is being
        // published therefore logs late:1 once, not again from the publication under way, and then
        // runs last for 2.
        Assert.Equal(["first:0", "second:0", "first:1", "second:1", "late:1", "first:2", "second:2", "late:2"], journal);
    }
}
