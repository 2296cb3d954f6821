/*
 * Checks when the StateUpdate component raises updateEvent, using the fixture's frame time of
 * 0.125 seconds. A handler counts ticks while tests step frames, change the interval or freeze the
 * clock. With no interval a tick comes at the end of each frame; otherwise it follows a wait in
 * game time.
 */
using Engine.Testing;
using Engine;
using Framework.Tests.Common;
using OxBasic.FSM;

namespace Framework.Tests.FSM;

/// <summary>The tick component: per frame, at a game-time interval, frozen with game time.</summary>
public sealed class StateUpdateTests : MachineFixture
{
    private int _ticks;

    public StateUpdateTests() => Ticker.updateEvent += () => _ticks++;

    [Fact]
    public void The_component_created_last_is_the_instance()
    {
        Assert.Same(Ticker, StateUpdate.Instance);

        var second = new SceneObject("Second").AddComponent<StateUpdate>();

        Assert.Same(second, StateUpdate.Instance);
    }

    [Fact]
    public void By_default_it_ticks_once_at_the_end_of_every_frame_starting_with_the_first()
    {
        var frameWhenTicked = new List<int>();
        Ticker.updateEvent += () => frameWhenTicked.Add(Clock.FrameCount);

        Host.Step(5);

        Assert.Equal(5, _ticks);
        Assert.Equal([1, 2, 3, 4, 5], frameWhenTicked);
    }

    [Fact]
    public void With_an_interval_it_ticks_once_per_interval_of_game_time()
    {
        Ticker.stateDeltaTime = 0.5f;

        // 0.5 / 0.125 is 4 frames per tick: 3 frames give none, the 4th gives the first, and 12
        // frames give 3.
        Host.Step(3);
        Assert.Equal(0, _ticks);
        Host.Step(1);
        Assert.Equal(1, _ticks);
        Host.Step(8);
        Assert.Equal(3, _ticks);
    }

    [Fact]
    public void With_an_interval_it_does_not_tick_while_game_time_stands_still()
    {
        Ticker.stateDeltaTime = 0.5f;
        Host.Step(4);
        Assert.Equal(1, _ticks);

        Clock.TimeScale = 0f;
        Host.Step(40);
        Assert.Equal(1, _ticks);

        Clock.TimeScale = 1f;
        // The frozen frames added nothing to the wait, so four full frames are needed again.
        Host.Step(4);
        Assert.Equal(2, _ticks);
    }

    [Fact]
    public void The_interval_is_read_again_before_every_wait()
    {
        Host.Step(2);
        Assert.Equal(2, _ticks);

        Ticker.stateDeltaTime = 1f;
        // The end-of-frame wait already running ends with tick 3 in frame 3. Only then is the
        // interval of 1 read, so the next ticks fall 8 frames apart, in frames 11 and 19.
        Host.Step(8);
        Assert.Equal(3, _ticks);
        Host.Step(8);
        Assert.Equal(4, _ticks);

        // The running wait ends with a tick, then the loop waits for the end of that same frame.
        Ticker.stateDeltaTime = StateUpdate.EveryFrame;
        Host.Step(1);
        Assert.Equal(6, _ticks);
        Host.Step(3);
        Assert.Equal(9, _ticks);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_neither_stops_the_others_nor_the_ticking()
    {
        using var log = new LogRecorder();
        // Plain assignment drops the counting handler from the constructor, hence its return on
        // the next line.
        Ticker.updateEvent = () => throw new InvalidOperationException("bad handler");
        Ticker.updateEvent += () => _ticks++;

        Host.Step(3);

        Assert.Equal(3, _ticks);
        Assert.Equal(3, log.Exceptions.Count(e => e.Contains("bad handler")));
    }
}
