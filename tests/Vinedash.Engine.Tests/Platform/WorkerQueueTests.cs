/*
 * Checks that a WorkerQueue runs its work one piece at a time and in order, survives a piece that
 * throws, and can be waited for. Waits are bounded at 30 seconds, so a stuck worker fails the test
 * instead of hanging it.
 */
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Platform;

public sealed class WorkerQueueTests
{
    [Fact]
    public void WorkRunsInOrderAndAFailureDoesNotStopTheRest()
    {
        var queue = new WorkerQueue("test worker");
        // Needs no lock: only the worker adds to it, and the test reads it after the event set by
        // the last piece.
        var ran = new List<int>();
        using var firstDone = new ManualResetEventSlim();
        using var done = new ManualResetEventSlim();
        queue.Enqueue(() => ran.Add(1));
        queue.Enqueue(() => throw new InvalidOperationException("a failing piece of work"));
        queue.Enqueue(() => { ran.Add(2); firstDone.Set(); });
        Assert.True(firstDone.Wait(TimeSpan.FromSeconds(30)));
        // The queue is empty now and its thread asleep: handing the next piece over wakes it.
        queue.Enqueue(() => { ran.Add(3); done.Set(); });

        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(new[] { 1, 2, 3 }, ran);
        Assert.True(queue.WaitForPending(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, queue.PendingCount);
    }

    [Fact]
    public void WaitingForPendingWorkReturnsOnceItIsDone()
    {
        var queue = new WorkerQueue("test worker");
        int sum = 0;
        for (int i = 1; i <= 100; i++)
        {
            // A for loop shares one variable between its rounds, so without this copy late work
            // would add whatever i had become. The sum is 100 * 101 / 2 = 5050.
            int n = i;
            queue.Enqueue(() => sum += n);
        }
        Assert.True(queue.WaitForPending(TimeSpan.FromSeconds(30)));
        Assert.Equal(5050, Volatile.Read(ref sum));
    }

    [Fact]
    public void WaitingOnTheWorkersOwnThreadReturnsInsteadOfWaitingForItself()
    {
        var queue = new WorkerQueue("test worker");
        bool? finished = null;
        using var done = new ManualResetEventSlim();
        queue.Enqueue(() =>
        {
            // The hour is far beyond the 30 seconds allowed below, so a wait that really blocked
            // on itself would fail the test.
            finished = queue.WaitForPending(TimeSpan.FromHours(1));
            done.Set();
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
        Assert.False(finished); // the work asking is still running
        Assert.True(queue.WaitForPending(TimeSpan.FromSeconds(30)));
    }
}
