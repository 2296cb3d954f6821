/*
 * Pins down when DalayDo runs the actions given to DoSecond and DoFrame. Tests schedule actions
 * that write to a shared list of names, then advance with Update, which steps the engine before it
 * visits the deferred calls. That order matters, because a timed call is compared with the game
 * time of the frame just made. Tests that only count updates call OnUpdata directly and leave the
 * clock alone.
 */
using Engine;
using Engine.Testing;
using Framework.Tests.Common;
using OxBasic.AD;

namespace Framework.Tests.AD;

/// <summary>Deferred calls on game time and on update counts. Frames of 0.25 s keep game time exact.</summary>
public sealed class DalayDoTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.25f);
    private readonly DalayDo _delay = new();
    private readonly List<string> _calls = [];

    public void Dispose() => _host.Dispose();

    private Action Record(string name) => () => _calls.Add(name);

    /// <summary>One frame of the engine, then one update of the deferred calls, as an ad object does it.</summary>
    private void Update()
    {
        _host.Step();
        _delay.OnUpdata();
    }

    [Fact]
    public void DoSecond_runs_after_the_moment_not_at_it()
    {
        _host.Step(40);
        Assert.Equal(10f, Clock.Time);
        _delay.DoSecond(0.5f, Record("a"));

        // The call is due at 10 + 0.5 = 10.5. Two updates reach exactly 10.5 and must not run it;
        // the third, at 10.75, does.
        Update();
        Update();
        Assert.Equal(10.5f, Clock.Time);
        Assert.Empty(_calls);

        Update();
        Assert.Equal(["a"], _calls);

        Update();
        Assert.Single(_calls);
    }

    [Fact]
    public void DoSecond_waits_while_game_time_stands_still()
    {
        _delay.DoSecond(0.25f, Record("a"));
        Clock.TimeScale = 0f;

        for (var i = 0; i < 20; i++)
            Update();
        Assert.Empty(_calls);

        Clock.TimeScale = 1f;
        // The first update after the pause only reaches the due moment, 0.25 s after scheduling,
        // so a second one is needed to pass it.
        Update();
        Update();
        Assert.Equal(["a"], _calls);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(-2, 1)]
    public void DoFrame_runs_at_the_expected_update(int frames, int expectedUpdate)
    {
        var ranAt = 0;
        var update = 0;
        // The lambda reads the loop's own counter when it runs, so ranAt holds the number of the
        // update that ran it. Zero and negative counts act like 1.
        _delay.DoFrame(frames, () => ranAt = update);

        for (update = 1; update <= 5; update++)
            _delay.OnUpdata();

        Assert.Equal(expectedUpdate, ranAt);
    }

    [Fact]
    public void A_call_scheduled_by_a_call_is_visited_in_the_same_walk()
    {
        // The inner call joins the list while it is being walked, and a count of 1 is due at its
        // first visit, so "b" needs no second update.
        _delay.DoFrame(1, () =>
        {
            _calls.Add("a");
            _delay.DoFrame(1, Record("b"));
        });

        _delay.OnUpdata();

        Assert.Equal(["a", "b"], _calls);
        Assert.Empty(_delay.items);
    }

    [Fact]
    public void Calls_due_at_the_same_update_run_in_the_order_they_were_scheduled()
    {
        _delay.DoFrame(2, Record("first"));
        _delay.DoSecond(0.1f, Record("second"));
        _delay.DoFrame(1, Record("third"));
        _delay.DoFrame(2, Record("fourth"));

        // The first update, 0.25 s on, runs "second" (0.1 s) and "third" (1 update). The other two
        // come due at the next.
        Update();
        Update();

        Assert.Equal(["second", "third", "first", "fourth"], _calls);
    }

    [Fact]
    public void An_item_of_another_kind_is_never_made_and_stays()
    {
        // Put straight into the list, because DoSecond and DoFrame do not take a type.
        _delay.items.Add(new DalayDo.DoItem { type = 7, OnDo = Record("never") });
        _delay.DoFrame(1, Record("due"));

        Update();
        Update();

        Assert.Equal(["due"], _calls);
        Assert.Single(_delay.items);
    }

    [Fact]
    public void A_failing_call_is_logged_and_dropped_and_the_others_still_run()
    {
        using var log = new LogRecorder();
        _delay.DoFrame(1, () => throw new InvalidOperationException("boom"));
        _delay.DoFrame(1, Record("after"));

        _delay.OnUpdata();
        // A second update shows that the failed call is not tried again: one exception is logged,
        // not two.
        _delay.OnUpdata();

        Assert.Equal(["after"], _calls);
        Assert.Single(log.Exceptions, e => e.Contains("boom"));
        Assert.Empty(_delay.items);
    }
}
