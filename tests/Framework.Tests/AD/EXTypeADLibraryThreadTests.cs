/*
 * Checks that work handed to the library thread runs once per call, on a single thread apart from
 * the callers, and that Run's result tells whether the work finished within its wait.
 */
using OxBasic.AD;

namespace Framework.Tests.AD;

public sealed class EXTypeADLibraryThreadTests
{
    [Fact]
    public void Work_from_many_callers_runs_once_each_on_one_thread_that_is_none_of_theirs()
    {
        var ran = new int[64];
        var threads = new System.Collections.Concurrent.ConcurrentBag<int>();
        var callers = new System.Collections.Concurrent.ConcurrentBag<int>();
        Parallel.For(0, ran.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            callers.Add(Environment.CurrentManagedThreadId);
            Assert.True(EXTypeADLibraryThread.Run(() =>
            {
                // Each caller has its own slot, so a piece that is lost or run twice shows up as a
                // count other than 1.
                Interlocked.Increment(ref ran[i]);
                threads.Add(Environment.CurrentManagedThreadId);
            }, TimeSpan.FromSeconds(10)));
        });

        Assert.All(ran, count => Assert.Equal(1, count));
        var library = Assert.Single(threads.Distinct());
        Assert.DoesNotContain(library, callers);
    }

    [Fact]
    public void A_piece_that_outlasts_its_wait_is_reported_and_the_next_one_still_runs()
    {
        using var release = new ManualResetEventSlim();
        Assert.False(EXTypeADLibraryThread.Run(() => release.Wait(TimeSpan.FromSeconds(10)), TimeSpan.FromMilliseconds(20)));
        // Frees the thread from the first piece, which would otherwise hold it for up to 10 s, as
        // long as the next call is willing to wait.
        release.Set();

        var ran = false;
        Assert.True(EXTypeADLibraryThread.Run(() => ran = true, TimeSpan.FromSeconds(10)));
        Assert.True(ran);
    }
}
