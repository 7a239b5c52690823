/*
 * Checks that background work can wait on further work it queued itself without locking up, and
 * that the count of pending work and the wait for idle follow it to its end. Each test starts work
 * through BackgroundWork and awaits the returned tasks under a long time limit.
 */
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Engine;

public class BackgroundWorkTests
{
    /// <summary>
    /// Turns a deadlock into a failed test instead of a run that hangs.
    /// </summary>
    static readonly TimeSpan Long = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task Loops_inside_the_work_stay_on_the_background_threads_and_finish_even_when_every_thread_waits()
    {
        // more pieces than threads, each running a loop of its own and waiting on it: a scheduler that let its
        // threads block on work queued behind them would never finish
        var names = new System.Collections.Concurrent.ConcurrentBag<string?>();
        var tasks = Enumerable.Range(0, 8).Select(i => BackgroundWork.Run(() =>
        {
            int sum = 0;
            Parallel.For(0, 64, BackgroundWork.Loops(), k => { names.Add(Thread.CurrentThread.Name); Interlocked.Add(ref sum, k); });
            // Inside the work the current scheduler is the one running it, so this task needs the
            // same threads that are blocked waiting for its result. Each piece returns 2016, the
            // sum of 0 to 63, plus 1.
            var inner = Task.Factory.StartNew(() => 1, CancellationToken.None, TaskCreationOptions.None, TaskScheduler.Current);
            return sum + inner.Result;
        })).ToArray();
        var sums = await Task.WhenAll(tasks).WaitAsync(Long);
        Assert.All(sums, s => Assert.Equal(64 * 63 / 2 + 1, s));
        Assert.All(names, n => Assert.StartsWith("background work", n));
    }

    [Fact]
    public async Task Pending_counts_work_until_it_ends_and_a_failure_reaches_the_waiter()
    {
        // The closed gate holds both pieces, so the count cannot drop below two and the short wait
        // for idle must time out.
        using var gate = new ManualResetEventSlim();
        var held = BackgroundWork.Run(() => gate.Wait(Long));
        var soon = BackgroundWork.Soon(() => gate.Wait(Long));
        Assert.True(BackgroundWork.Pending >= 2);
        Assert.False(BackgroundWork.WaitIdle(TimeSpan.FromMilliseconds(20)));
        var failed = BackgroundWork.Run(() => throw new InvalidOperationException("painted nothing"));
        gate.Set();
        // Work that threw has ended too, so it does not keep the wait from succeeding; its
        // exception appears only when its own task is awaited.
        Assert.True(BackgroundWork.WaitIdle(Long));
        await held.WaitAsync(Long);
        await soon.WaitAsync(Long);
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => failed.WaitAsync(Long));
        Assert.Equal("painted nothing", e.Message);
    }
}
