
namespace Tovarix.Game;

/// <summary>
/// Hands tasks from any thread to the main thread: they run at the next frame in arrival order. A task that
/// throws is logged and dropped, so the tasks behind it are not held up.
/// </summary>
public sealed class ThreadSaveExecutor : Script
{
    private static readonly object Gate = new();
    private static volatile bool _pending;

    /// <summary>The queue, in arrival order. Guarded by a lock; read it only for inspection.</summary>
    public static readonly List<Action?> Tasks = new();

    public static ThreadSaveExecutor? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Queues a task for the main thread; safe from any thread.</summary>
    public static void Execute(Action? task)
    {
        if (Instance is null || Instance.IsDestroyed)
        {
            // Scene objects may only be made on the main thread; elsewhere the task waits for the instance.
            var scene = Finder.Scene;
            if (scene is not null && scene.Runtime.IsMainThread)
                scene.CreateObject(nameof(ThreadSaveExecutor)).AddComponent<ThreadSaveExecutor>();
        }
        if (task is null) return;
        lock (Gate)
        {
            Tasks.Add(task);
            _pending = true;
        }
        // The frame loop may be asleep until the next second: wake it for the task.
        Finder.Scene?.Runtime.RequestFrame();
    }

    /// <summary>Forgets the instance and empties the queue, under the queue's own lock.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            Tasks.Clear();
            _pending = false;
        }
        Instance = null;
    }

    protected override double NextUpdateDue => _pending ? 0 : NotDue;

    protected override void Update()
    {
        if (!_pending) return;
        while (true)
        {
            Action? task;
            lock (Gate)
            {
                if (Tasks.Count == 0)
                {
                    // Cleared under the same lock that Execute sets it under, so a late task is never stranded.
                    _pending = false;
                    return;
                }
                task = Tasks[0];
                Tasks.RemoveAt(0);
            }
            if (task is null) continue;
            try { task(); }
            catch (Exception e) { Runtime.Log.Exception(e); }
        }
    }
}
