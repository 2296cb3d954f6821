/*
 * Checks StateMachine<int> through a journal that the test shares with its two recording states.
 * The constructor registers states 1 and 2; a test then drives the machine with GoState, a removal
 * call or OnUpdate and compares the journal as a whole, so a missing, extra or misordered callback
 * fails it. xUnit builds a new instance for each test case, so machine and journal start fresh.
 */
using Framework.Tests.Cache;
using OxBasic.Common;

namespace Framework.Tests.LogicBlocks;

/// <summary>The generic machine: explicit switches by id, one update per call, registration rules.</summary>
public sealed class StateMachineOfTTests : CacheHost
{
    private readonly List<string> _journal = [];
    private readonly StateMachine<int> _machine = new();
    private readonly RecordingState _a;
    private readonly RecordingState _b;

    public StateMachineOfTTests()
    {
        _a = new RecordingState(1, _journal);
        _b = new RecordingState(2, _journal);
        _machine.AddState(_a);
        _machine.AddState(_b);
    }

    [Fact]
    public void A_new_machine_has_no_current_state_and_updates_nothing()
    {
        _machine.OnUpdate();

        Assert.Null(_machine.CurState);
        // With no current state the id reads 0, which is why the states here use 1 and 2: neither
        // can be mistaken for "none".
        Assert.Equal(0, _machine.StateId);
        Assert.Empty(_journal);
        // Registration alone sets Machine; the recording states rely on it, since their enter and
        // end callbacks read Machine!.StateId.
        Assert.Same(_machine, _a.Machine);
    }

    [Fact]
    public void Switching_ends_the_old_state_before_entering_the_new_one_which_is_current_during_its_enter()
    {
        _machine.GoState(1);
        _machine.GoState(2);
        _machine.OnUpdate();

        // GoState(2) runs the old state's end while the id is still 1, then changes the id, then
        // enters state 2, which therefore already sees itself as current.
        Assert.Equal(["enter 1 (current 1)", "end 1 (current 1)", "enter 2 (current 2)", "update 2"], _journal);
        Assert.Same(_b, _machine.CurState);
    }

    [Fact]
    public void Going_to_the_current_id_neither_ends_nor_enters_it()
    {
        _machine.GoState(1);

        _machine.GoState(1);

        Assert.Equal(["enter 1 (current 1)"], _journal);
    }

    [Fact]
    public void Going_to_an_unknown_id_is_logged_on_ara_and_keeps_the_current_state()
    {
        _machine.GoState(1);

        _machine.GoState(9);

        Assert.Same(_a, _machine.CurState);
        Assert.Equal(["[ara]StateMachine no state:9"], Log.Errors);
        // The single entry is "enter 1", so the failed switch did not end state 1.
        Assert.Single(_journal);
    }

    [Fact]
    public void A_second_state_with_a_registered_id_is_logged_on_sys_and_the_first_stays()
    {
        var twin = new RecordingState(1, _journal);

        _machine.AddState(twin);
        // Adding null leaves no log line: the one error expected below belongs to the twin.
        _machine.AddState(null);
        _machine.GoState(1);

        Assert.Equal(["[sys]StateMachine Contains State:1"], Log.Errors);
        Assert.Same(_a, _machine.CurState);
        Assert.Null(twin.Machine);
    }

    public static TheoryData<string> Detaches => new() { "remove id", "remove state", "clear", "reset" };

    [Theory]
    [MemberData(nameof(Detaches))]
    public void Leaving_no_current_state_calls_no_end_and_later_updates_do_nothing(string how)
    {
        _machine.GoState(1);

        switch (how)
        {
            case "remove id": _machine.RemoveState(1); break;
            case "remove state": _machine.RemoveState(_a); break;
            case "clear": _machine.Clear(); break;
            default: _machine.ResetState(); break;
        }
        _machine.OnUpdate();

        Assert.Null(_machine.CurState);
        // Neither "end 1" nor "update 1" may appear, whichever way the state was detached.
        Assert.Equal(["enter 1 (current 1)"], _journal);
    }

    [Fact]
    public void Removing_another_id_keeps_the_current_state_and_the_removed_one_cannot_be_reached()
    {
        _machine.GoState(1);

        _machine.RemoveState(2);
        _machine.GoState(2);

        Assert.Same(_a, _machine.CurState);
        Assert.Equal(["[ara]StateMachine no state:2"], Log.Errors);
    }
}
