/*
 * Exercises a dispatcher that brings work from other threads to the main thread. A context built
 * in a test takes the test's own thread as main: Post runs a call at once there, while a Post from
 * elsewhere queues it until Update drains the queue on that thread. OnOtherThread starts a worker
 * and joins it, so most tests have a fixed order of events despite using real threads. The last
 * tests look at the shared Instance and how it follows the running TestHost.
 */
using Engine.Testing;
using System.Collections.Concurrent;
using Framework.Tests.Common;
using OxBasic.AD;

namespace Framework.Tests.AD;

/// <summary>The main-thread dispatcher, with real threads posting. Every wait is bounded.</summary>
public sealed class MSynchronizationContextTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Returns only when the action has finished, so whatever it posted is already queued for the
    /// caller. The thread is a background one, so a hung action cannot keep the test process alive.
    /// </summary>
    private static void OnOtherThread(Action action)
    {
        var thread = new Thread(() => action()) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(Patience), "the posting thread did not finish");
    }

    [Fact]
    public void A_post_on_the_main_thread_runs_inside_Post_before_anything_queued()
    {
        var context = new MSynchronizationContext();
        var order = new List<string>();
        OnOtherThread(() => context.Post(_ => order.Add("queued"), null));

        context.Post(s => order.Add((string)s!), "inline");
        Assert.Equal(["inline"], order);

        context.Update();
        Assert.Equal(["inline", "queued"], order);
    }

    [Fact]
    public void A_post_from_another_thread_waits_for_the_drain_and_runs_on_the_main_thread()
    {
        var context = new MSynchronizationContext();
        // Stays null until the call has run, which lets the test tell "not yet run" from any
        // thread id.
        int? ranOn = null;
        object? seen = null;

        OnOtherThread(() => context.Post(s =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            seen = s;
        }, 42));

        Assert.Null(ranOn);
        Assert.Equal(1, context.PendingCount);
        context.Update();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.Equal(42, seen);
        Assert.Equal(0, context.PendingCount);
    }

    [Fact]
    public void Many_threads_posting_while_the_main_thread_drains_lose_nothing_and_keep_each_thread_in_order()
    {
        const int threads = 4;
        const int perThread = 2000;
        var context = new MSynchronizationContext();
        // A plain list with no lock: this holds only because the dispatcher runs the calls one at
        // a time on the main thread. offMain counts any call that breaks that rule.
        var ran = new List<(int Thread, int Index)>();
        var mainThread = Environment.CurrentManagedThreadId;
        var offMain = 0;
        // Holds the posters back until all are started, so that their posts overlap each other and
        // the drain.
        var start = new ManualResetEventSlim();
        var posters = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.Wait(Patience);
            for (var i = 0; i < perThread; i++)
            {
                // A for loop has one variable shared by the closures made in it. Without this
                // copy, a call run later would record whatever i had become by then.
                var index = i;
                context.Post(_ =>
                {
                    if (Environment.CurrentManagedThreadId != mainThread)
                        Interlocked.Increment(ref offMain);
                    ran.Add((t, index));
                }, null);
            }
        }) { IsBackground = true }).ToList();
        // The list was built with ToList, so the threads started here are the same ones joined
        // later; a lazy query would create new ones each time.
        posters.ForEach(p => p.Start());

        start.Set();
        var deadline = DateTime.UtcNow + Patience;
        // Ends at 4 × 2000 = 8000 calls or at the deadline, so lost calls fail the count below
        // instead of hanging the test.
        while (ran.Count < threads * perThread && DateTime.UtcNow < deadline)
        {
            context.Update();
            Thread.Yield();
        }
        posters.ForEach(p => Assert.True(p.Join(Patience)));
        // With the posters joined nothing more can arrive, so this last drain picks up whatever
        // the loop left when it stopped.
        context.Update();

        Assert.Equal(threads * perThread, ran.Count);
        Assert.Equal(0, offMain);
        // Only the order within one thread is checked; how the threads interleave is left open.
        for (var t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, perThread), ran.Where(r => r.Thread == t).Select(r => r.Index));
    }

    [Fact]
    public void A_call_queued_while_the_drain_runs_is_run_in_the_same_drain()
    {
        var context = new MSynchronizationContext();
        var ran = new List<string>();
        OnOtherThread(() => context.Post(_ =>
        {
            ran.Add("first");
            // Another thread posts while this drain is running.
            OnOtherThread(() => context.Post(_ => ran.Add("second"), null));
        }, null));

        context.Update();

        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void A_failing_queued_call_is_logged_and_the_rest_still_run()
    {
        using var log = new LogRecorder();
        var context = new MSynchronizationContext();
        var ran = new List<int>();
        // One thread makes the three posts, so the failing call is sure to sit between the other
        // two.
        OnOtherThread(() =>
        {
            context.Post(_ => ran.Add(1), null);
            context.Post(_ => throw new InvalidOperationException("network"), null);
            context.Post(_ => ran.Add(3), null);
        });

        context.Update();

        Assert.Equal([1, 3], ran);
        Assert.Single(log.Exceptions, e => e.Contains("network"));
    }

    [Fact]
    public void Draining_off_the_main_thread_is_refused_and_leaves_the_queue()
    {
        using var log = new LogRecorder();
        var context = new MSynchronizationContext();
        var ran = 0;
        OnOtherThread(() =>
        {
            context.Post(_ => ran++, null);
            context.Update();
        });

        Assert.Equal(0, ran);
        Assert.Single(log.Errors, e => e.Contains("main thread"));
        // The refused Update left the call queued, so a drain on the right thread still runs it,
        // once.
        context.Update();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void The_application_dispatcher_is_one_instance_for_every_thread()
    {
        var fromThreads = new ConcurrentBag<MSynchronizationContext>();
        var main = MSynchronizationContext.Instance;

        OnOtherThread(() => fromThreads.Add(MSynchronizationContext.Instance));
        OnOtherThread(() => fromThreads.Add(MSynchronizationContext.Instance));

        Assert.All(fromThreads, c => Assert.Same(main, c));
        // Assert.All passes on an empty bag, so the count proves that both threads did add an
        // instance.
        Assert.Equal(2, fromThreads.Count);
    }

    [Fact]
    public void While_a_host_runs_the_dispatcher_is_the_hosts_and_its_main_thread_is_the_hosts_even_when_a_worker_asks_first()
    {
        var outside = MSynchronizationContext.Instance;
        MSynchronizationContext? first;
        MSynchronizationContext? second;
        using (var host = new TestHost())
        {
            MSynchronizationContext? fromWorker = null;
            // The worker touches Instance first under this host, so a dispatcher that took its
            // first caller as the main thread would fail the id check below.
            OnOtherThread(() => fromWorker = MSynchronizationContext.Instance);
            first = MSynchronizationContext.Instance;
            Assert.Same(fromWorker, first);
            Assert.Equal(host.Host.MainThreadId, first.mainThreadId);
            var ran = false;
            // Running inside Post, with no Update, shows that the dispatcher takes this thread as
            // its main one.
            first.Post(_ => ran = true, null);
            Assert.True(ran);
        }
        using (new TestHost())
            second = MSynchronizationContext.Instance;

        Assert.NotSame(first, second);
        Assert.NotSame(outside, first);
        // Once both hosts are disposed, the instance from before them is back.
        Assert.Same(outside, MSynchronizationContext.Instance);
    }
}
