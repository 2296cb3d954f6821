/*
 * Drives the static CDMgr through SetCD and reads it back with HaveCD, LeftTime and Percent, while
 * ended keys arrive through the OnCDOver callback and are collected in a list. Time passes in two
 * steps: the real clock is advanced, then a frame is stepped so that the manager's update can
 * notice ended cool-downs. OnCDOver is static state, so it is set for each test and cleared in
 * Dispose; some tests replace it with a handler that calls back into the manager or throws.
 */
using Engine;
using Engine.Testing;
using OxBasic.Common;

namespace Framework.Tests.Common;

/// <summary>Named cool-downs on real time. Real time is moved by the test; each frame also moves it by 1/60 s.</summary>
public sealed class CoolDownTests : IDisposable
{
    /// <summary>
    /// Slack for the 1/60 s that each frame adds: 0.05 s covers about three frames.
    /// </summary>
    private const float Near = 0.05f;
    private readonly TestHost _host = new();
    private readonly List<string> _over = [];

    public CoolDownTests() => CDMgr.OnCDOver = _over.Add;

    public void Dispose()
    {
        CDMgr.OnCDOver = null;
        _host.Dispose();
    }

    /// <summary>
    /// Advances first and steps second, so the update sees the whole span plus one frame: Pass(1f)
    /// takes a 2 s cool-down to about 0.983 s left.
    /// </summary>
    private void Pass(float realSeconds)
    {
        _host.RealClock.Advance(realSeconds);
        _host.Step();
    }

    [Fact]
    public void A_running_cool_down_counts_down_on_real_time_and_is_announced_once_when_it_ends()
    {
        CDMgr.SetCD("k", 2f, 0f);
        Assert.True(CDMgr.HaveCD("k"));
        Assert.InRange(CDMgr.LeftTime("k"), 2f - Near, 2f);
        Assert.InRange(CDMgr.Percent("k"), 1f - Near, 1f);

        Pass(1f);
        Assert.True(CDMgr.HaveCD("k"));
        Assert.InRange(CDMgr.LeftTime("k"), 1f - Near, 1f);
        Assert.InRange(CDMgr.Percent("k"), 0.5f - Near, 0.5f);
        Assert.Empty(_over);

        Pass(1f);
        Assert.Equal(["k"], _over);
        Assert.False(CDMgr.HaveCD("k"));
        Assert.Equal(0f, CDMgr.LeftTime("k"));

        _host.Step(10);
        Assert.Single(_over);
    }

    [Fact]
    public void Game_time_standing_still_does_not_hold_a_cool_down()
    {
        Clock.TimeScale = 0f;
        CDMgr.SetCD("k", 1f, 0f);

        Pass(1.5f);

        Assert.Equal(["k"], _over);
    }

    [Fact]
    public void Between_running_out_and_the_next_update_the_key_is_there_but_HaveCD_is_false()
    {
        CDMgr.SetCD("k", 1f, 0f);
        // No frame is stepped, so no update removes the key: 1 s less 1.5 s leaves about -0.5 s,
        // which LeftTime reports as it is.
        _host.RealClock.Advance(1.5f);

        Assert.False(CDMgr.HaveCD("k"));
        Assert.True(CDMgr.LeftTime("k") < 0f);
        Assert.True(CDMgr.Percent("k") < 0f);
        Assert.Empty(_over);
    }

    [Fact]
    public void Time_0_on_a_running_key_announces_and_removes_it_at_once_and_on_an_unknown_key_does_nothing()
    {
        CDMgr.SetCD("k", 5f, 0f);

        CDMgr.SetCD("k", 0f, 0f);
        Assert.Equal(["k"], _over);
        Assert.False(CDMgr.HaveCD("k"));

        CDMgr.SetCD("other", 0f, 0f);
        Pass(10f);
        Assert.Equal(["k"], _over);
    }

    [Fact]
    public void Setting_a_running_key_again_restarts_it_with_one_announcement_at_the_new_end()
    {
        CDMgr.SetCD("k", 2f, 0f);
        Pass(1.5f);

        // About 0.48 s was left here. The restart sets it back to 2 s, so a further 1.5 s does not
        // end it.
        CDMgr.SetCD("k", 2f, 0f);
        Pass(1.5f);
        Assert.Empty(_over);
        Assert.True(CDMgr.HaveCD("k"));

        Pass(1f);
        Assert.Equal(["k"], _over);
    }

    [Fact]
    public void A_restart_from_the_own_announcement_is_lost()
    {
        CDMgr.OnCDOver = key =>
        {
            _over.Add(key);
            // The key is still being ended while its handler runs, and this new 5 s is dropped
            // with it.
            CDMgr.SetCD(key, 5f, 0f);
        };
        CDMgr.SetCD("k", 1f, 0f);

        Pass(1.5f);

        Assert.Equal(["k"], _over);
        Assert.False(CDMgr.HaveCD("k"));
        Pass(10f);
        Assert.Single(_over);
    }

    [Fact]
    public void A_cool_down_started_or_cancelled_from_an_announcement_is_handled_without_fault()
    {
        CDMgr.OnCDOver = key =>
        {
            _over.Add(key);
            if (key == "a")
            {
                // Ends b from inside a's announcement, so b is announced in a nested call and not
                // again by the same update, though its own time has run out too.
                CDMgr.SetCD("b", 0f, 0f);
                CDMgr.SetCD("new", -1f, 0f);
            }
        };
        CDMgr.SetCD("a", 1f, 0f);
        CDMgr.SetCD("b", 1f, 0f);

        Pass(1.5f);
        Assert.Equal(["a", "b"], _over);
        // A key added during an update is left for the next one, even with its time already below
        // zero.
        Assert.True(CDMgr.LeftTime("new") < 0f);

        _host.Step();
        Assert.Equal(["a", "b", "new"], _over);
    }

    [Fact]
    public void A_negative_length_runs_out_at_the_next_update()
    {
        CDMgr.SetCD("k", -1f, 0f);
        Assert.False(CDMgr.HaveCD("k"));

        _host.Step();

        Assert.Equal(["k"], _over);
    }

    [Fact]
    public void Keys_without_a_cool_down_and_lengths_of_0_answer_0()
    {
        Assert.Equal(0f, CDMgr.LeftTime("absent"));
        Assert.Equal(0f, CDMgr.Percent("absent"));
        Assert.False(CDMgr.HaveCD("absent"));

        var cd = new CD();
        cd.SetDate(0f, 0f);
        // With length 0 a plain left / length would be NaN, so this length needs an answer of its
        // own.
        Assert.Equal(0f, cd.Percent);
    }

    [Fact]
    public void A_scene_change_drops_the_manager_and_its_cool_downs()
    {
        CDMgr.SetCD("k", 5f, 0f);
        var first = CDMgr.Instance;
        Assert.Equal("CDMgr", first.Owner.Name);

        _host.Host.Scenes.LoadNow("Next");

        Assert.False(CDMgr.HaveCD("k"));
        Assert.NotSame(first, CDMgr.Instance);
        Pass(10f);
        Assert.Empty(_over);
    }

    [Fact]
    public void A_failing_announcement_handler_is_logged_and_the_other_cool_downs_still_end()
    {
        using var log = new LogRecorder();
        CDMgr.OnCDOver = key =>
        {
            _over.Add(key);
            if (key == "a")
                throw new InvalidOperationException("handler");
        };
        CDMgr.SetCD("a", 1f, 0f);
        CDMgr.SetCD("b", 1f, 0f);

        Pass(1.5f);

        Assert.Equal(["a", "b"], _over);
        Assert.False(CDMgr.HaveCD("a"));
        Assert.Single(log.Exceptions, e => e.Contains("handler"));
        // Another second shows that a was removed despite the throw and is not announced again.
        Pass(1f);
        Assert.Equal(2, _over.Count);
    }
}
