namespace Tovarix.Desktop.Notifications;

/// <summary>How a run of an outside program ended.</summary>
public enum CommandStatus
{
    /// <summary>The program ran and exited by itself; see the exit code.</summary>
    Completed,

    /// <summary>No such program could be found.</summary>
    NotFound,

    /// <summary>The program took too long and was killed.</summary>
    TimedOut,

    /// <summary>The program exists but could not be started.</summary>
    FailedToStart,
}
