using System.Collections.Concurrent;

namespace Tovarix.Desktop.Rendering;

/// <summary>
/// Work done ahead on a few workers of the thread pool, each taking the queued pieces one after the other,
/// so a burst of them never takes every core. A piece still queued may be claimed by whoever wants it now,
/// who does it at once rather than after the queue; the workers then pass it by.
/// </summary>
internal sealed class WorkAhead<T>(int workers)
{
    private readonly ConcurrentQueue<Job> _queue = new();
    private int _running;

    /// <summary>One piece of work: queued, then done by a worker or by the one who claimed it.</summary>
    public sealed class Job(Func<T> work)
    {
        private int _claimed;

        /// <summary>Completed once a worker has done the work; never, when someone else claimed it.</summary>
        public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>True for the one caller that does the work (a worker, or whoever wants it now); false for the rest.</summary>
        public bool Claim() => Interlocked.Exchange(ref _claimed, 1) == 0;

        internal void Run()
        {
            try { Done.SetResult(work()); }
            catch (Exception e) { Done.SetException(e); }
        }
    }

    public Job Queue(Func<T> work)
    {
        var job = new Job(work);
        _queue.Enqueue(job);
        if (Interlocked.Increment(ref _running) <= workers) Task.Run(Work);
        else Interlocked.Decrement(ref _running);
        return job;
    }

    // A worker: does what is queued until nothing is, then leaves.
    private void Work()
    {
        while (true)
        {
            while (_queue.TryDequeue(out var job))
                if (job.Claim()) job.Run();
            Interlocked.Decrement(ref _running);
            // A piece queued while this worker was leaving would otherwise wait for the next one queued.
            if (_queue.IsEmpty) return;
            if (Interlocked.Increment(ref _running) > workers)
            {
                Interlocked.Decrement(ref _running);
                return;
            }
        }
    }
}
