/*
 * Tests a queue that runs pieces of work on a fixed number of workers and lets a caller claim a
 * piece that has not started. The tests hold workers at a gate to make the timing certain, look at
 * what is running or still queued, then open the gate and read the results from Done.
 */
using Tovarix.Desktop.Rendering;

namespace Tovarix.Desktop.Tests.Rendering;

public sealed class WorkAheadTests
{
    /// <summary>
    /// Bounds every wait, so a lost piece fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryPieceIsDoneByNoMoreWorkersAtOnceThanGiven(int workers)
    {
        var ahead = new WorkAhead<int>(workers);
        using var started = new SemaphoreSlim(0);
        using var gate = new SemaphoreSlim(0);
        int running = 0, most = 0;
        var jobs = Enumerable.Range(0, 8).Select(i => ahead.Queue(() =>
        {
            var now = Interlocked.Increment(ref running);
            // Records the highest number of pieces seen running together. It is compared for
            // equality, so too few workers fail as well as too many.
            InterlockedMax(ref most, now);
            started.Release();
            gate.Wait(Limit);
            Interlocked.Decrement(ref running);
            return i * i;
        })).ToList();

        // The first pieces hold their workers until let go, so every worker there is has started one.
        for (var i = 0; i < workers; i++) Assert.True(started.Wait(Limit), "a worker did not start");
        gate.Release(jobs.Count);
        for (var i = 0; i < jobs.Count; i++) Assert.Equal(i * i, OnThisThread.Wait(jobs[i].Done.Task, Limit));
        Assert.Equal(workers, most);
    }

    [Fact]
    public void APieceClaimedWhileQueuedIsLeftToItsClaimer()
    {
        var ahead = new WorkAhead<string>(1);
        using var started = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        // Occupies the single worker, which keeps the next two pieces queued until the gate opens.
        var busy = ahead.Queue(() =>
        {
            started.Set();
            gate.Wait(Limit);
            return "busy";
        });
        Assert.True(started.Wait(Limit));
        var ran = false;
        var wanted = ahead.Queue(() => { ran = true; return "wanted"; });
        var after = ahead.Queue(() => "after");

        // A claim succeeds on a queued piece and fails on one already started.
        Assert.True(wanted.Claim());
        Assert.False(busy.Claim());
        gate.Set();
        // The piece queued behind the claimed one has finished, so the worker has had its chance
        // to run the claimed piece; checking ran earlier would prove little.
        Assert.Equal("after", OnThisThread.Wait(after.Done.Task, Limit));
        Assert.False(ran);
        Assert.False(wanted.Done.Task.IsCompleted);
        Assert.Equal("busy", OnThisThread.Wait(busy.Done.Task, Limit));
    }

    private static void InterlockedMax(ref int target, int value)
    {
        // Tries again when another thread changed the target between the read and the exchange,
        // and stops once the target is at least value, so a lower count cannot overwrite a higher
        // one.
        for (var seen = Volatile.Read(ref target); value > seen; seen = Volatile.Read(ref target))
            if (Interlocked.CompareExchange(ref target, value, seen) == seen) return;
    }
}
