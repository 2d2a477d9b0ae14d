using System.Collections;

namespace Tovarix.Game;

/// <summary>
/// Runs tasks on the main thread after a delay in seconds of game time. A task runs only if its id is
/// still in <see cref="Tasks"/> when the delay has passed; <see cref="Reset"/> cancels everything pending.
/// Even a delay of 0 waits for a later frame.
/// </summary>
public sealed class TaskScheduler : Script
{
    public readonly List<int> Tasks = new();

    /// <summary>Raised with the id after a task has run.</summary>
    public event Action<int> TaskCompleted = _ => { };

    public void CreateTask(Action task, float delay) => CreateTask(task, CRandom.GetRandom(999999), delay);

    public void CreateTask(Action task, int id, float delay)
    {
        Tasks.Add(id);
        StartRoutine(Wait(task, id, delay));
    }

    public void Reset() => Tasks.Clear();

    private IEnumerator Wait(Action task, int id, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!Tasks.Contains(id)) yield break;
        // An exception here ends this routine through the engine's guard: the id stays, no completion event.
        task();
        Tasks.Remove(id);
        TaskCompleted(id);
    }
}
