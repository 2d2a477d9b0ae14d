namespace Tovarix.TestKit;

/// <summary>
/// Waits for work on a real local peer without leaving the test's thread. A game's frame runs only on the
/// thread that made it, and an await may go on on another, so tests that run frames wait here instead.
/// </summary>
public static class OnThisThread
{
    /// <summary>Blocks until <paramref name="task"/> ends (its failure rethrown), or throws after <paramref name="limit"/>.</summary>
    public static void Wait(Task task, TimeSpan limit)
    {
        if (!task.Wait(limit)) throw new TimeoutException($"The local peer did not answer within {limit}.");
    }

    public static T Wait<T>(Task<T> task, TimeSpan limit)
    {
        Wait((Task)task, limit);
        return task.Result;
    }
}
