/*
 * Drives StateMachine through the fixture's engine, where each Tick runs one frame and the ticker
 * calls the update handlers hooked to it. Tests build states and transitions, call MachineStart,
 * and usually drain the start events with TakeEvents before ticking. The recorded event order then
 * shows which handlers were hooked and when switches happened. Entering a state hooks its updates
 * and leaving unhooks them, but a tick that has begun still calls the handlers it started with.
 */
using Engine.Testing;
using Engine;
using Framework.Tests.Common;
using OxBasic.FSM;

namespace Framework.Tests.FSM;

/// <summary>Starting, ticking, switching and nesting the event-driven machine; ticks are one per frame.</summary>
public sealed class StateMachineTests : MachineFixture
{
    /// <summary>
    /// The lambda calls the condition afresh at each test, so a test can flip captured locals such
    /// as leave, go or back between ticks.
    /// </summary>
    private static Transition When(IState from, IState to, Func<bool> condition) => new(from, to, () => condition());

    [Fact]
    public void Starting_enters_the_machine_then_its_default_and_updates_begin_with_the_next_tick()
    {
        var machine = Recorded(new StateMachine("M"));
        var a = RecordedState("A");
        var b = RecordedState("B");
        machine.AddState(a);
        machine.AddState(b);
        // Nothing sets Default explicitly: the first state added becomes it, and adding also sets
        // the parent.
        Assert.Same(a, machine.Default);
        Assert.Same(machine, a.Parent);

        machine.MachineStart();
        Assert.Equal(["enter M from none", "enter A from none"], TakeEvents());
        Assert.Same(a, machine.Current);

        Tick();
        Assert.Equal(["update M", "update A"], TakeEvents());
    }

    [Fact]
    public void The_first_true_transition_of_the_current_state_is_taken_with_left_and_entered_states_passed_on()
    {
        var machine = new StateMachine("M");
        var a = RecordedState("A");
        var b = RecordedState("B");
        var c = RecordedState("C");
        machine.AddState(a);
        machine.AddState(b);
        machine.AddState(c);
        a.AddTransition(When(a, b, () => false));
        a.AddTransition(When(a, c, () => true));
        machine.MachineStart();
        TakeEvents();

        Tick();

        Assert.Same(c, machine.Current);
        // A was left during this tick, yet its update still runs because the tick's handlers were
        // fixed when it began. C gets its first update in the next tick.
        Assert.Equal(["exit A to C", "enter C from A", "update A"], TakeEvents());
        Tick();
        Assert.Equal(["update C"], TakeEvents());
    }

    [Fact]
    public void Of_two_true_transitions_the_one_added_first_is_taken()
    {
        var machine = new StateMachine("M");
        var a = new State("A");
        var b = new State("B");
        var c = new State("C");
        machine.AddState(a);
        a.AddTransition(When(a, b, () => true));
        a.AddTransition(When(a, c, () => true));
        machine.MachineStart();

        Tick();

        // B was never added to the machine, so a transition's target need not be one of its
        // states.
        Assert.Same(b, machine.Current);
    }

    [Fact]
    public void Of_two_any_state_transitions_the_first_true_one_is_taken()
    {
        var machine = new StateMachine("M");
        var a = new State("A");
        var b = new State("B");
        var c = new State("C");
        machine.AddState(a);
        machine.AddAnyStateTransition(When(a, b, () => false));
        machine.AddAnyStateTransition(When(a, c, () => true));
        machine.MachineStart();

        Tick();

        Assert.Same(c, machine.Current);
    }

    [Fact]
    public void Each_tick_runs_machine_updates_then_current_test_then_any_test_then_the_state_updates()
    {
        var machine = new StateMachine("M");
        var a = new State("A");
        machine.AddState(a);
        machine.OnStateUpdate += () => Events.Add("machine");
        // Both conditions only log and return false, so no switch disturbs the order being
        // measured.
        a.AddTransition(When(a, a, () =>
        {
            Events.Add("current test");
            return false;
        }));
        machine.AddAnyStateTransition(When(a, a, () =>
        {
            Events.Add("any test");
            return false;
        }));
        a.OnStateUpdate += () => Events.Add("state");
        machine.MachineStart();

        Tick();

        Assert.Equal(["machine", "current test", "any test", "state"], TakeEvents());
    }

    [Fact]
    public void An_any_state_transition_that_stays_true_leaves_and_enters_its_target_every_tick()
    {
        var machine = new StateMachine("M");
        var a = RecordedState("A");
        var b = RecordedState("B");
        machine.AddState(a);
        machine.AddState(b);
        machine.AddAnyStateTransition(When(b, b, () => true));
        // Setting Current before the start makes the machine begin in B instead of its default A;
        // otherwise the first tick would report an update of A.
        machine.Current = b;
        machine.MachineStart();
        TakeEvents();

        Tick();
        Tick();

        // Re-entering B hooks its update anew after the exit has unhooked it, so each tick still
        // shows one update and not a growing number.
        Assert.Equal(["exit B to B", "enter B from B", "update B", "exit B to B", "enter B from B", "update B"], TakeEvents());
    }

    [Fact]
    public void The_any_state_test_runs_after_a_switch_made_in_the_same_tick()
    {
        var machine = new StateMachine("M");
        var a = RecordedState("A");
        var b = RecordedState("B");
        var c = RecordedState("C");
        machine.AddState(a);
        a.AddTransition(When(a, b, () => true));
        // True only once the switch from A to B has happened, so reaching C within one tick proves
        // that the any-state test comes after the current state's transitions.
        machine.AddAnyStateTransition(When(b, c, () => machine.Current == b));
        machine.MachineStart();
        TakeEvents();

        Tick();

        Assert.Same(c, machine.Current);
        // B is entered and left within the tick and never updated; the only update is A's, which
        // was hooked when the tick began.
        Assert.Equal(["exit A to B", "enter B from A", "exit B to C", "enter C from B", "update A"], TakeEvents());
    }

    [Fact]
    public void A_transition_whose_source_is_not_current_leaves_its_source_and_the_current_updates_stay_hooked()
    {
        var machine = new StateMachine("M");
        var a = RecordedState("A");
        var b = RecordedState("B");
        var c = RecordedState("C");
        machine.AddState(a);
        machine.MachineStart();
        TakeEvents();

        machine.SwitchState(new Transition(b, c, () => true));
        Tick();

        Assert.Same(c, machine.Current);
        // The exit goes to the transition's source B, although A was current. A gets no exit and
        // its hook stays, so from now on both A and C are updated, A first because it was hooked
        // earlier.
        Assert.Equal(["exit B to C", "enter C from B", "update A", "update C"], TakeEvents());
    }

    [Fact]
    public void Leaving_a_state_unhooks_its_update_handlers_even_after_its_list_grew_while_it_was_current()
    {
        var machine = new StateMachine("M");
        var a = RecordedState("A");
        var b = new State("B");
        var leave = false;
        machine.AddState(a);
        a.AddTransition(When(a, b, () => leave));
        machine.MachineStart();
        // Adding a handler builds a new delegate, while the ticker holds the one hooked on entry.
        // The late handler is therefore not called, and leaving must unhook the delegate that was
        // hooked, not the list as it stands by then.
        a.OnStateUpdate += () => Events.Add("late A");
        TakeEvents();
        Tick();
        Assert.Equal(["update A"], TakeEvents());

        leave = true;
        Tick();
        // Drops the events of the leaving tick, in which A is still updated; only the tick after
        // it shows whether the hook is gone.
        TakeEvents();
        Tick();

        Assert.Empty(Events);
    }

    [Fact]
    public void States_and_transitions_ignore_null_and_duplicates_and_the_current_state_cannot_be_removed()
    {
        var machine = new StateMachine("M");
        var a = new State("A");
        var b = new State("B");
        var t = When(a, b, () => false);
        machine.AddState(null!);
        machine.AddState(a);
        machine.AddState(a);
        machine.AddState(b);
        a.AddTransition(t);
        a.AddTransition(t);
        a.AddTransition(null!);
        // The same transition may sit in a state's list and in the any-state list; duplicates are
        // refused per list.
        machine.AddAnyStateTransition(t);
        machine.AddAnyStateTransition(t);
        machine.MachineStart();

        // A is current, so the call leaves the list, the parent and Current as they were.
        machine.RemoveState(a);
        Assert.Equal(new IState[] { a, b }, machine.AllStates);
        Assert.Same(machine, a.Parent);
        Assert.Same(a, machine.Current);
        Assert.Single(a.StateTransitions);
        Assert.Single(machine.AnyStateTransitions);

        machine.RemoveState(b);
        Assert.Equal(new IState[] { a }, machine.AllStates);
        Assert.Null(b.Parent);
        a.RemoveTransition(t);
        Assert.Empty(a.StateTransitions);
    }

    [Fact]
    public void Finding_a_state_by_name_answers_the_first_match_or_warns()
    {
        using var log = new LogRecorder();
        var machine = new StateMachine("M");
        var first = new State("Run");
        machine.AddState(first);
        machine.AddState(new State("Run"));

        Assert.Same(first, machine.FindStateWithName("Run"));
        Assert.Null(machine.FindStateWithName("Fly"));
        // One warning in all: adding a second state named "Run" and finding the first are both
        // silent.
        Assert.Equal(["未找到Fly名称的状态"], log.Warnings);
    }

    [Fact]
    public void A_machine_nested_as_a_state_is_ticked_while_entered_and_keeps_its_own_hooks_once_started()
    {
        var outer = new StateMachine("Outer");
        var inner = Recorded(new StateMachine("Inner"));
        var idle = RecordedState("Idle");
        var x = RecordedState("X");
        var go = false;
        var back = false;
        inner.AddState(x);
        outer.AddState(idle);
        outer.AddState(inner);
        idle.AddTransition(When(idle, inner, () => go));
        inner.AddTransition(When(inner, idle, () => back));
        outer.MachineStart();
        // Starting the inner machine itself hooks Inner and X to the ticker, independently of
        // whether the outer machine has entered it.
        inner.MachineStart();
        TakeEvents();

        Tick();
        Assert.Equal(["update Idle", "update Inner", "update X"], TakeEvents());

        go = true;
        Tick();
        go = false;
        Assert.Equal(["exit Idle to Inner", "enter Inner from Idle", "update Idle", "update Inner", "update X"], TakeEvents());
        Tick();
        // Inner is updated twice: first by the hook from its own start, then, after X, by the one
        // the outer machine added on entering it. X was not entered again, so the outer switch
        // does not restart the inner machine.
        Assert.Equal(["update Inner", "update X", "update Inner"], TakeEvents());

        back = true;
        Tick();
        back = false;
        TakeEvents();
        Tick();
        // Leaving removed only the outer machine's hook. Inner and X keep running on their own,
        // and Idle comes last because it was hooked most recently.
        Assert.Equal(["update Inner", "update X", "update Idle"], TakeEvents());
    }

    [Fact]
    public void Starting_without_a_StateUpdate_is_refused_and_changes_nothing()
    {
        SceneObject.Destroy(Ticker.Owner);
        // Runs a frame so that the destroyed ticker is gone before the machine looks for it.
        Tick();
        using var log = new LogRecorder();
        var machine = Recorded(new StateMachine("M"));
        machine.AddState(RecordedState("A"));

        machine.MachineStart();

        Assert.Empty(Events);
        // The refusal comes before the default state is made current and before any enter handler
        // runs.
        Assert.Null(machine.Current);
        Assert.Single(log.Errors, e => e.Contains("StateUpdate"));
    }

    [Fact]
    public void A_transition_without_condition_is_never_taken_and_reported_once()
    {
        using var log = new LogRecorder();
        var machine = new StateMachine("M");
        var a = new State("A");
        var b = new State("B");
        machine.AddState(a);
        a.AddTransition(new Transition(a, b, null));
        machine.MachineStart();

        Tick();
        Tick();

        Assert.Same(a, machine.Current);
        // Two ticks met the transition, but only one error may be logged.
        Assert.Single(log.Errors, e => e.Contains("no condition"));
    }

    [Fact]
    public void A_switch_without_target_is_refused()
    {
        using var log = new LogRecorder();
        var machine = new StateMachine("M");
        var a = new State("A");
        machine.AddState(a);
        machine.MachineStart();

        machine.SwitchState(new Transition(a, null, () => true));

        Assert.Same(a, machine.Current);
        Assert.Single(log.Errors, e => e.Contains("without source or target"));
    }
}
