
/*
 * Checks the queue that carries work from any thread to the main one: Execute stores an action,
 * and a component in the scene runs the stored actions during a frame. The test thread drives the
 * frames and so acts as the main thread, while other threads are started only to queue work. The
 * queue's scene object is made by a call on the main thread, so tests that queue from elsewhere
 * usually call Execute(null) first.
 */
namespace Tovarix.Game.Tests.UI;

public sealed class ThreadSaveExecutorTests : IDisposable
{
    private readonly UiRig _rig = new();
    /// <summary>
    /// Taken on the thread that builds the test, which is also the one that calls Frame.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The queue object is found among the scene's roots by its name, which is the name of the
    /// component type.
    /// </summary>
    private List<GameObject> QueueObjects() =>
        _rig.Runtime.Scene.Roots.Where(r => r.Name == nameof(ThreadSaveExecutor)).ToList();

    private static void OnOtherThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        // Waiting for the thread to end means that all its tasks are queued before the caller goes
        // on.
        thread.Join();
    }

    [Fact]
    public void TheFirstCallMakesTheQueueObjectAndLaterCallsReuseIt()
    {
        Assert.Empty(QueueObjects());

        // A null action still makes the queue object but leaves nothing to run.
        ThreadSaveExecutor.Execute(null);
        ThreadSaveExecutor.Execute(() => { });
        ThreadSaveExecutor.Execute(null);

        var queue = Assert.Single(QueueObjects());
        Assert.Same(ThreadSaveExecutor.Instance, queue.GetComponent<ThreadSaveExecutor>());
    }

    [Fact]
    public void TasksFromAnotherThreadRunInArrivalOrderInOneFrameOnTheMainThread()
    {
        ThreadSaveExecutor.Execute(null);
        _rig.Host.Frame();
        var ran = new List<(int Task, int Thread)>();

        OnOtherThread(() =>
        {
            for (var i = 1; i <= 3; i++)
            {
                // The loop variable is shared by all the lambdas; without this copy each task
                // would report its final value, 4.
                var n = i;
                ThreadSaveExecutor.Execute(() => ran.Add((n, Environment.CurrentManagedThreadId)));
            }
        });
        Assert.Empty(ran);
        _rig.Host.Frame();

        Assert.Equal([(1, _mainThread), (2, _mainThread), (3, _mainThread)], ran);
    }

    [Fact]
    public void ATaskQueuedByARunningTaskRunsInTheSameFrame()
    {
        var ran = new List<string>();
        // The queue is worked until it is empty, so a task added while another runs does not wait
        // for the next frame.
        ThreadSaveExecutor.Execute(() =>
        {
            ran.Add("first");
            ThreadSaveExecutor.Execute(() => ran.Add("queued by the first"));
        });

        _rig.Host.Frame();

        Assert.Equal(["first", "queued by the first"], ran);
    }

    [Fact]
    public void ATaskThatThrowsIsLoggedAndDroppedAndTheTasksBehindItStillRun()
    {
        var ran = new List<string>();
        ThreadSaveExecutor.Execute(() => throw new InvalidOperationException("broken callback"));
        ThreadSaveExecutor.Execute(() => ran.Add("behind"));

        // One frame only: a queue that stopped at the throwing task would leave "behind" for the next one.
        _rig.Host.Frame();

        Assert.Equal(["behind"], ran);
        Assert.Single(_rig.Host.Messages, m => m.Kind == LogKind.Exception && m.Text.Contains(nameof(InvalidOperationException)));
        Assert.Empty(ThreadSaveExecutor.Tasks);
    }

    [Fact]
    public void ATaskQueuedFromAnotherThreadBeforeTheQueueExistsWaitsForIt()
    {
        var ran = false;
        // Off the main thread the action is stored but no scene object is made, so the frame below
        // has nothing to run it. The later call on the main thread makes the object, and the next
        // frame runs the waiting action.
        OnOtherThread(() => ThreadSaveExecutor.Execute(() => ran = true));
        Assert.Empty(QueueObjects());
        _rig.Host.Frame();
        Assert.False(ran);

        ThreadSaveExecutor.Execute(null);
        _rig.Host.Frame();

        Assert.True(ran);
    }

    [Fact]
    public void TasksFromManyThreadsWhileFramesRunAllRunOnceInEachThreadsOrder()
    {
        const int threads = 4;
        const int perThread = 500;
        ThreadSaveExecutor.Execute(null);
        // A plain list needs no lock here, because the workers only queue and all adding is done
        // by the thread that runs the frames.
        var seen = new List<(int Thread, int Index)>();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                var index = i;
                ThreadSaveExecutor.Execute(() => seen.Add((t, index)));
            }
        })).ToList();

        // Frames run while the workers are still queuing, so adding and taking overlap.
        workers.ForEach(w => w.Start());
        while (workers.Any(w => w.IsAlive)) _rig.Host.Frame();
        workers.ForEach(w => w.Join());
        // A worker may queue its last tasks after the loop's final frame; this one runs what is
        // left.
        _rig.Host.Frame();

        // 4 threads of 500 tasks make 2000. Order is checked within each thread only, since the
        // threads may interleave in any way.
        Assert.Equal(threads * perThread, seen.Count);
        for (var t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, perThread), seen.Where(s => s.Thread == t).Select(s => s.Index));
    }
}
