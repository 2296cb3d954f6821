/*
 * Exercises SqliteReadPause, which lets work run only while no read is inside. Reads call
 * EnterAsync and Leave in pairs, and TryRunAloneAsync waits for them up to a time limit.
 */
using Server.Storage;

namespace Server.Tests;

public sealed class SqliteReadPauseTests
{
    private static readonly CancellationToken None = CancellationToken.None;

    [Fact]
    public async Task A_read_that_does_not_end_makes_the_pause_give_up_and_lets_other_reads_go_on()
    {
        var pause = new SqliteReadPause();
        await pause.EnterAsync(None);
        var ran = false;
        // The read entered above never leaves, so after 30 ms the call returns false without
        // running the work.
        Assert.False(await pause.TryRunAloneAsync(() => ran = true, TimeSpan.FromMilliseconds(30)));
        Assert.False(ran);
        // The pause is over: a new read enters at once.
        Assert.True(pause.EnterAsync(None).IsCompletedSuccessfully);
        // Two reads entered, so two must leave before work can run alone.
        pause.Leave();
        pause.Leave();
        Assert.True(await pause.TryRunAloneAsync(() => ran = true, TimeSpan.FromMilliseconds(30)));
        Assert.True(ran);
    }

    [Fact]
    public async Task Reads_that_arrive_during_the_work_wait_until_it_has_ended()
    {
        var pause = new SqliteReadPause();
        using var working = new ManualResetEventSlim();
        using var finish = new ManualResetEventSlim();
        var alone = Task.Run(() => pause.TryRunAloneAsync(() => { working.Set(); finish.Wait(); }, TimeSpan.FromSeconds(5)));
        Assert.True(working.Wait(TimeSpan.FromSeconds(5)), "the work never started");
        var reader = pause.EnterAsync(None).AsTask();
        // Gives a wrongly admitted read time to show itself.
        await Task.Delay(20);
        Assert.False(reader.IsCompleted, "a read entered while the work ran");
        finish.Set();
        Assert.True(await alone);
        await reader.WaitAsync(TimeSpan.FromSeconds(5));
        pause.Leave();
    }
}
