namespace Tovarix.Desktop.Notifications;

/// <summary>Runs outside programs; a seam so the reminder code can be tested without them.</summary>
public interface ICommandRunner
{
    /// <summary>Whether <paramref name="program"/> can be found (on PATH, or at a path given with a folder).</summary>
    bool Exists(string program);

    /// <summary>
    /// Runs <paramref name="program"/> with each argument passed as is (never through a shell),
    /// waits a bounded time and returns the outcome. Never throws for a missing or failing program.
    /// </summary>
    CommandResult Run(string program, IReadOnlyList<string> arguments);
}
